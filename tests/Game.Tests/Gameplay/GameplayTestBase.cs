using Engine;

namespace Game.Tests.Gameplay;

/// <summary>Fresh engine and framework state, the game registered, and the progress store in a temporary folder.</summary>
public abstract class GameplayTestBase : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tarnel-gameplay-" + Guid.NewGuid().ToString("N"));

    protected GameplayTestBase()
    {
        Tarnel.TarnelRuntime.Reset();
        Debug.WriteToConsole = false;
        Application.SetPersistentDataPath(_data);
        GameSetup.Register();
    }

    public void Dispose()
    {
        Tarnel.TarnelRuntime.Reset();
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
