using Engine;
using Tarnel;

namespace Game.Audio;

/// <summary>
/// The game's sounds by name, played through <see cref="ModuleHandler.Sound"/>. Made from the "SoundManager"
/// template, which holds the lists. The player's stored mute choice reaches the sound service as soon as the
/// manager exists, and every later change of it too.
/// </summary>
[Resource("SoundManager")]
public class SoundManager : Singleton<SoundManager>
{
    internal List<Sound> _listSFX = new();
    internal List<Sound> _listBGM = new();

    protected override void Awake() => StorageUserInfo.Instance.IsMute.Subscribe(OnMuteChanged);

    protected override void Start() => ModuleHandler.Sound.IsMuted = StorageUserInfo.Instance.IsMute.Value;

    private void OnMuteChanged(bool isMute) => ModuleHandler.Sound.IsMuted = isMute;

    /// <summary>
    /// Plays the first effect of that name once on a free channel; <paramref name="afterPlaySFX"/> runs at the end of
    /// this frame (not when the sound ends), also when no effect has the name.
    /// </summary>
    public void PlaySFX(SoundName sfxName, Action? afterPlaySFX = null)
    {
        Play(_listSFX, sfxName);
        if (afterPlaySFX != null) this.ActionWaitForEndOfFrame(afterPlaySFX);
    }

    /// <summary>Plays the first music clip of that name once, on a free effect channel.</summary>
    public void PlayBGM(SoundName bgmName) => Play(_listBGM, bgmName);

    private static void Play(List<Sound>? list, SoundName name)
    {
        var sound = list?.Find(s => s != null && s.SoundName == name);
        if (sound == null)
        {
            Log.Warning("SoundManager: no sound is set for " + name + ".");
            return;
        }
        ModuleHandler.Sound.PlaySFX(sound.Clip, false);
    }
}
