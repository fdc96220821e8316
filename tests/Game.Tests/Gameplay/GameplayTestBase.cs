using Engine;

namespace Game.Tests.Gameplay;

/// <summary>Fresh engine and framework state, the game registered, and the progress store in a temporary folder.</summary>
public abstract class GameplayTestBase : EngineTestBase
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tarnel-gameplay-" + Guid.NewGuid().ToString("N"));

    protected GameplayTestBase()
    {
        Application.SetPersistentDataPath(_data);
        GameSetup.Register();
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
