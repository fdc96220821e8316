/*
 * Runs the analytics adapters with their default desktop SDKs and reads back the files these
 * write. Each service appends one JSON object per call to its own .jsonl file in the journal
 * folder, so a test can parse the lines or compare them as text. One test follows a level from
 * start to finish through the policy class, and the other blocks the folder to check that a failed
 * write is reported once without throwing.
 */
using System.Text.Json;
using Engine;
using Game.Services;
using Tarnel;

namespace Game.Tests.Services;

[Collection("Engine")]
public sealed class DesktopJournalTests : IDisposable
{
    private readonly ServiceTestContext _ctx = new();

    /// <summary>
    /// Fixes the stored level, which is where the Level5 and "Stage":5 in the expected lines come
    /// from.
    /// </summary>
    public DesktopJournalTests() => StorageUserInfo.Instance.Level.Value = 5;

    public void Dispose() => _ctx.Dispose();

    [Fact]
    public void The_desktop_stand_ins_journal_the_progress_events_one_json_line_per_call()
    {
        ModuleHandler.Analytic.Register(new FacebookAnalytic());
        ModuleHandler.Analytic.Register(new SupersonicAnalytics());
        new TnFirebase().OnServiceInit();
        ModuleHandler.Analytic.Register(new TenjinAnalytic());
        // The Firebase adapter joins after a background check. Events tracked before that would be
        // missing from its journal.
        _ctx.RunUntil(() => ModuleHandler.Analytic.GetAnalytic<FbAnalytic>() != null);

        var policy = AnalyticController.Instance;
        policy.TrackingLevelStart();
        policy.TrackingBlockStart(1);
        policy.TrackingBlockCompleted(1);
        policy.TrackingLevelCompleted();

        var folder = Path.Combine(_ctx.Folder, AnalyticsJournal.FolderName);
        string[] Lines(string service) => File.ReadAllLines(Path.Combine(folder, service + ".jsonl"));
        // The file also holds set-up calls, so only LogEvent lines are kept before the names are
        // compared.
        var firebase = Lines("firebase").Select(l => JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("call").GetString() == "LogEvent").ToList();
        // The usage report starts when the platform reports ready, before the level.
        Assert.Equal(new[] { "First_Open_App", "Total_Day_Use_App", "Level_Start", "Start_Level_Block", "Completed_Level_Block", "Level_Completed" }, firebase.Select(e => e.GetProperty("name").GetString()));
        // The same numbers are text in the Firebase journal ("5") and plain numbers in the
        // Facebook one (5).
        Assert.Equal("""{"service":"firebase","call":"LogEvent","name":"Start_Level_Block","parameters":{"Stage":"5","Level":"5","Block":"1"}}""", Lines("firebase").First(l => l.Contains("Start_Level_Block", StringComparison.Ordinal)));
        Assert.Contains("""{"service":"facebook","call":"LogAppEvent","name":"Level_Completed","parameters":{"Stage":5,"Level":5}}""", Lines("facebook"));
        Assert.Contains("""{"service":"gameanalytics","call":"NewProgressionEvent","name":"Level5:Block1","parameters":{"status":"Complete","progression01":"Level5","progression02":"Block1","customFields":{"Stage":5,"Level":5,"Block":1}}}""", Lines("gameanalytics"));
        // The journal notes that a key was set and not the key itself.
        Assert.Equal(new[] { """{"service":"tenjin","call":"Connect","name":null,"parameters":{"apiKeySet":true}}""" }, Lines("tenjin"));
    }

    [Fact]
    public void A_journal_that_cannot_be_written_logs_once_and_the_game_goes_on()
    {
        var folder = Path.Combine(_ctx.Folder, AnalyticsJournal.FolderName);
        // A file with the folder's name stops the folder from being created, so each journal write
        // fails.
        File.WriteAllText(folder, "a file where the folder should be");
        var sdk = new DesktopGameAnalyticsSdk();
        sdk.NewDesignEvent("A", 1, null);
        sdk.NewDesignEvent("B", 1, null);
        // Two events were sent, but one warning is expected.
        Assert.Single(_ctx.Lines(LogType.Warning), l => l.StartsWith("[AnalyticsJournal] gameanalytics journal could not be written", StringComparison.Ordinal));
    }
}
