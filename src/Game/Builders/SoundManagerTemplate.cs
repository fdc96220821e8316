using Engine;
using Game.Audio;

namespace Game.Builders;

/// <summary>The "SoundManager" template: the manager with one effect clip per sound name, read from Assets/Sounds.</summary>
public static class SoundManagerTemplate
{
    public const string TemplatePath = "SoundManager";

    /// <summary>The file (without .wav) behind each name.</summary>
    public static readonly IReadOnlyList<(SoundName Name, string File)> Effects = new[]
    {
        (SoundName.DRIBBLE, "dribble"),
        (SoundName.FAILED, "failed"),
        (SoundName.JUMP, "jump"),
        (SoundName.ITEM_GET, "item_get"),
        (SoundName.CLEAR, "clear"),
        (SoundName.TRAMPOLINE, "trampoline"),
        (SoundName.MISS, "miss"),
    };

    public static string SoundsFolder => Path.Combine(Application.DataPath, "Sounds");

    public static SceneObject Build()
    {
        var obj = new SceneObject("SoundManager");
        var manager = obj.AddComponent<SoundManager>();
        foreach (var (name, file) in Effects)
            manager._listSFX.Add(new Sound(name, AudioClip.Load(Path.Combine(SoundsFolder, file + ".wav"))));
        return obj;
    }
}
