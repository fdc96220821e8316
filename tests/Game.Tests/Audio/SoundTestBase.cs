using Engine;

namespace Game.Tests.Audio;

/// <summary>A game set up in a temporary data folder, with the engine console's lines kept in <see cref="Logs"/>.</summary>
public abstract class SoundTestBase : EngineTestBase
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tn-sound-" + Guid.NewGuid().ToString("N"));

    protected SoundTestBase()
    {
        Directory.CreateDirectory(_folder);
        Application.SetPersistentDataPath(_folder);
        Application.LogMessageReceived += (m, _, t) => Logs.Add((t, m));
        GameSetup.Register();
    }

    protected List<(LogType Type, string Message)> Logs { get; } = new();

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
