/*
 * Tests the two asynchronous file writers of EngineUtilities with real files in a temporary
 * directory that the constructor creates and Dispose deletes. The byte writer reports on the main
 * thread, so its tests run frames through PumpUntil until the callback has come. The text writer
 * reports on a worker, so its tests block on an event or poll the log and run no frames. Write
 * failures are provoked by passing the directory itself as the file path.
 */
using Engine;

namespace Tarnel.Tests.Core;

[Collection("Engine")]
public sealed class FileWriteTests : EngineTestBase
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(10);
    private readonly HeadlessHost _host;
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test its own directory and
    /// no file from another test can satisfy an assertion.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnel-writes-" + Guid.NewGuid().ToString("N"));

    public FileWriteTests()
    {
        _host = StartHost();
        Loom.Initialize();
        Directory.CreateDirectory(_dir);
    }

    protected override void Dispose(bool disposing)
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        base.Dispose(disposing);
    }

    /// <summary>
    /// Runs frames on the calling thread until the condition holds or ten seconds have passed. The
    /// condition is tested once more at the end, so a callback delivered by the last frame still
    /// counts.
    /// </summary>
    private bool PumpUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + Generous;
        while (!condition() && DateTime.UtcNow < deadline)
        {
            _host.Frame();
            Thread.Sleep(1);
        }
        return condition();
    }

    [Fact]
    public void Bytes_are_written_and_reported_once_on_the_main_thread()
    {
        var path = Path.Combine(_dir, "a.bin");
        var calls = new List<(bool ok, bool main)>();
        EngineUtilities.WriteByteToFileAync(path, new byte[] { 1, 2, 3 }, ok => calls.Add((ok, MainThread.IsMainThread)));

        Assert.True(PumpUntil(() => calls.Count > 0));
        // Extra frames give a second callback time to arrive; comparing the whole list afterwards
        // then proves there was just one.
        _host.RunFrames(3);
        Assert.Equal(new[] { (true, true) }, calls);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_failed_byte_write_warns_then_reports_false_once()
    {
        // The warning may be raised on a worker, whose lines the recorder drops by default.
        var log = new LogRecorder(allThreads: true);
        var calls = new List<bool>();
        EngineUtilities.WriteByteToFileAync(_dir, new byte[] { 1 }, calls.Add);

        Assert.True(PumpUntil(() => calls.Count > 0));
        _host.RunFrames(3);
        Assert.Equal(new[] { false }, calls);
        Assert.Single(log.Of(LogType.Warning));
    }

    [Fact]
    public void Text_is_written_and_reported_once_on_the_worker()
    {
        var path = Path.Combine(_dir, "a.txt");
        int calls = 0;
        bool? ok = null, onMain = null;
        using var done = new ManualResetEventSlim();
        EngineUtilities.WriteTextToFileAsync(path, "héllo", r =>
        {
            Interlocked.Increment(ref calls);
            ok = r;
            onMain = MainThread.IsMainThread;
            // Set comes last, so that the result and the thread flag are already written when the
            // waiting test reads them.
            done.Set();
        });

        Assert.True(done.Wait(Generous));
        Assert.True(ok);
        Assert.False(onMain);
        Assert.Equal("héllo", File.ReadAllText(path));
        Thread.Sleep(20);
        Assert.Equal(1, Volatile.Read(ref calls));
    }

    [Fact]
    public void A_throwing_text_callback_is_not_called_again_and_is_logged()
    {
        var log = new LogRecorder(allThreads: true);
        int calls = 0;
        EngineUtilities.WriteTextToFileAsync(Path.Combine(_dir, "b.txt"), "x", _ =>
        {
            Interlocked.Increment(ref calls);
            throw new InvalidOperationException("callback failure");
        });

        // Waits for the logged exception rather than for the callback, so a repeated call made
        // before logging would show up as a count of 2.
        Assert.True(SpinWait.SpinUntil(() => log.Of(LogType.Exception).Any(m => m.Contains("callback failure")), Generous));
        Assert.Equal(1, Volatile.Read(ref calls));
    }

    [Fact]
    public void A_failed_text_write_is_logged_and_reports_false()
    {
        var log = new LogRecorder(allThreads: true);
        bool? result = null;
        using var done = new ManualResetEventSlim();
        EngineUtilities.WriteTextToFileAsync(_dir, "x", r => { result = r; done.Set(); });

        Assert.True(done.Wait(Generous));
        Assert.False(result);
        // The log is read right after the callback without a further wait, so the warning has to
        // be logged before false is reported.
        Assert.Contains(log.Of(LogType.Warning), m => m.Contains(_dir));
    }
}
