/*
 * Runs the whole program once through Program.Main in headless mode, then checks what the run left
 * behind. The log lines gathered during the run show which services were initialised and in what
 * order. The JSON-lines journals in the temporary data folder show which events each service was
 * sent. The checks read finished output, so no frames are stepped here.
 */
using System.Text.Json;
using Engine;
using Game.Services;
using Tarnel;

namespace Game.Tests.Services;

[Collection("Engine")]
public sealed class StartSequenceTests : EngineTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tn-start-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogType Type, string Message)> _logs = new();

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        // A folder that is missing or still in use raises an IOException, which is swallowed so
        // that cleanup does not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_headless_run_registers_the_services_in_order_and_the_stand_ins_journal_the_start()
    {
        // The lock covers messages logged from more than one thread; the reads below take none
        // because Main has returned by then.
        Application.LogMessageReceived += (m, _, t) => { lock (_logs) _logs.Add((t, m)); };
        Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "300", "--data-dir", _dir }));

        var lines = _logs.Select(l => l.Message).ToList();
        Assert.Equal(new[] { "LoadRemoteConfig", "ServiceAutoRegisterFacebook", "ServiceAutoRegisterSupersonic", "TnFirebase", "ServiceAutoRegisterTenjin", "RegisterAds", "RegisterNoAds" },
            lines.Where(l => l.StartsWith("[TarnelApplication] Service init: ", StringComparison.Ordinal)).Select(l => l["[TarnelApplication] Service init: ".Length..]));
        Assert.DoesNotContain(lines, l => l.StartsWith("Not found class inheriting from: ITarnelProject", StringComparison.Ordinal));
        Assert.DoesNotContain(_logs, l => l.Type is LogType.Error or LogType.Exception);

        var folder = Path.Combine(_dir, AnalyticsJournal.FolderName);
        // GetProperty throws when a line has no name property, so the null filter drops only names
        // written as JSON null.
        List<string?> Names(string service) => File.ReadAllLines(Path.Combine(folder, service + ".jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).Where(n => n != null).ToList();
        // the intro opens the gameplay scene after 2 s: its first block starts
        Assert.Equal(new[] { "First_Open_App", "Total_Day_Use_App", "Request_Banner", "Request_Interstitial", "Load_Banner", "Start_Level_Block", "Load_Interstitial", "App_Quit" }, Names("firebase"));
        Assert.Equal(Names("firebase"), Names("facebook"));
        Assert.Contains("Loaded:Interstitial", Names("gameanalytics"));
        Assert.Single(File.ReadAllLines(Path.Combine(folder, "tenjin.jsonl")));
    }
}
