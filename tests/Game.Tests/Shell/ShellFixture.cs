using System.Numerics;
using Engine;
using Engine.UI;
using Game.Builders;
using Game.Gameplay;
using Game.Shell;
using Tarnel;

namespace Game.Tests.Shell;

/// <summary>A fresh engine with the game registered, its data in a temporary folder, and the gameplay scene open.</summary>
public abstract class ShellFixture : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tarnel-shell-" + Guid.NewGuid().ToString("N"));
    protected readonly List<(LogType Type, string Message)> Logs = new();

    protected ShellFixture()
    {
        TarnelRuntime.Reset();
        Debug.WriteToConsole = false;
        Application.SetPersistentDataPath(_data);
        GameSetup.Register();
        Application.LogMessageReceived += OnLog;
    }

    private void OnLog(string message, string stack, LogType type)
    {
        lock (Logs) Logs.Add((type, message));
    }

    public void Dispose()
    {
        Application.LogMessageReceived -= OnLog;
        Time.TimeScale = 1;
        TarnelRuntime.Reset();
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    protected HeadlessHost Host { get; } = new();

    protected static StorageUserInfo Store => StorageUserInfo.Instance;

    /// <summary>Opens the gameplay scene on <paramref name="level"/> (the stored level) and runs its first frames.</summary>
    protected GamePlayUI Open(int level = 1)
    {
        Store.Level.Value = level;
        Host.Start(GameplayScene.Name);
        Host.RunFrames(2);
        return Ui;
    }

    protected static GamePlayUI Ui => EngineObject.FindObjectOfType<GamePlayUI>()!;

    protected static GameplayManager Manager => GameplayManager.Instance;

    /// <summary>Presses and releases the pointer over <paramref name="obj"/> and lets the click land.</summary>
    protected void Click(SceneObject obj)
    {
        Assert.True(obj.ActiveInHierarchy, obj.Name + " is not shown");
        Host.Script.Tap(Time.FrameCount + 1, LayoutRect.Of(obj).ScreenRect.Center);
        Host.RunFrames(3);
    }

    protected void Click(Component c) => Click(c.SceneObject);

    protected static bool Shown(Component? c) => c != null && c.SceneObject.ActiveInHierarchy;

    protected static Vector2 Pos(Component c) => LayoutRect.Of(c.SceneObject).AnchoredPosition;
}
