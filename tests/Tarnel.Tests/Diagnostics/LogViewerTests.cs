/*
 * Checks the LogViewer's behaviour without looking at its drawing: paging, filters, the line
 * limit, text commands, and the key and tap gestures that open it. Start gives a test a running
 * host and an emptied viewer, and Debug.Log calls then feed that viewer. Most tests read Entries,
 * the stored lines, or VisibleEntries, the filtered page. The input tests script events by
 * absolute frame number, so the count of frames run so far decides which events have been seen.
 */
using System.Numerics;
using Engine;

namespace Tarnel.Tests.Diagnostics;

[Collection("Engine")]
public sealed class LogViewerTests : EngineTestBase
{

    /// <summary>
    /// Clears the singleton after the host has started, so entries logged during startup do not
    /// shift the counts and indexes asserted below.
    /// </summary>
    private static (HeadlessHost host, LogViewer viewer) Start()
    {
        var host = new HeadlessHost().Start();
        var viewer = Singleton<LogViewer>.Instance;
        viewer.Clear();
        return (host, viewer);
    }

    /// <summary>
    /// The last page is the line count divided by fifty, rounded down. 120 lines give page 2,
    /// holding 20 lines from index 100. 50 lines give page 1, which would be empty if it began at
    /// index 50, so it begins at 49.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(50, 1, 1, 49)]  // the last page starts at the last line
    [InlineData(120, 2, 20, 100)]
    public void Pages_hold_fifty_lines(int lines, int lastPage, int shownOnLast, int firstIndexOnLast)
    {
        var (_, v) = Start();
        for (int i = 0; i < lines; i++) Debug.Log("line " + i);
        Assert.Equal(lastPage, v.LastPage);
        // The setter clamps: 99 becomes the last page, and stepping one past the end below stays
        // there too.
        v.CurrentPage = 99;
        Assert.Equal(lastPage, v.CurrentPage);
        var shown = v.VisibleEntries();
        Assert.Equal(shownOnLast, shown.Count);
        if (shownOnLast > 0) Assert.Equal("line " + firstIndexOnLast, shown[0].message);
        v.CurrentPage = v.CurrentPage + 1;
        Assert.Equal(lastPage, v.CurrentPage);
    }

    [Fact]
    public void Filters_collapse_and_duplicates()
    {
        var (_, v) = Start();
        Debug.Log("a");
        Debug.Log("a");
        Debug.LogWarning("w");
        Debug.LogError("e");
        v.isCollapse = true;
        Assert.Equal(new[] { "a", "w", "e" }, v.VisibleEntries().Select(e => e.message));
        v.isEnableWarning = false;
        Assert.Equal(new[] { "a", "e" }, v.VisibleEntries().Select(e => e.message));
        // With advanced control on, the command text also works as a filter, on top of the
        // collapse and the disabled warnings: of "a" and "e" just "e" matches.
        v.isEnableAdvanceControl = true;
        v.command = "e";
        Assert.Equal(new[] { "e" }, v.VisibleEntries().Select(e => e.message));

        v.Clear();
        // Unlike collapse, which is checked on the visible lines, this setting keeps the repeat
        // out of Entries itself.
        v.IsNoDuplicateLog = true;
        Debug.Log("same");
        Debug.Log("same");
        Assert.Single(v.Entries);
    }

    [Fact]
    public void Line_limit_drops_the_oldest_and_refuses_nonsense()
    {
        var (_, v) = Start();
        v.LIMIT_LINE = 3;
        for (int i = 0; i < 5; i++) Debug.Log("l" + i);
        Assert.Equal(new[] { "l2", "l3", "l4" }, v.Entries.Select(e => e.message));
        // The lowered limit is checked after one more log: with room for one line, l2 to l4 go and
        // l5 stays.
        v.ExecuteCommand("setting limit=1");
        Debug.Log("l5");
        Assert.Equal(new[] { "l5" }, v.Entries.Select(e => e.message));
        // Out-of-range values are corrected without an exception: the limit ends at 1 and the font
        // size stays positive.
        v.LIMIT_LINE = 0;
        v.FONT_SIZE = -3;
        Assert.Equal(1, v.LIMIT_LINE);
        Assert.True(v.FONT_SIZE > 0);
    }

    /// <summary>
    /// A command followed by parameters is lower-cased, while a bare one is trimmed but keeps its
    /// case. Parameters split at commas, and spaces around "=" survive, so "A = 1 " is found as key
    /// "a " with value " 1 ", apart from "a=2". Empty or valueless parts are tolerated, and "c=3=4"
    /// yields "3".
    /// </summary>
    [Theory]
    [InlineData("font size=20", "font", "size", "20")]
    [InlineData("FONT size=20", "font", "size", "20")]
    [InlineData("  CLS  ", "CLS", null, null)]
    [InlineData("setting limit=abc", "setting", "limit", "abc")]
    [InlineData("cmd A = 1 ,a=2,,b,c=3=4", "cmd", "a ", " 1 ")]
    [InlineData("cmd a=1,b,c=3=4", "cmd", "c", "3")]
    public void Command_parsing(string text, string command, string? key, string? value)
    {
        var p = LogViewer.ParseCommandText(text);
        Assert.Equal(command, LogViewer.GetCommand(p));
        if (key != null) Assert.Equal(value, LogViewer.GetParam(p, key));
    }

    [Fact]
    public void Commands_change_the_console()
    {
        var (_, v) = Start();
        var seen = new List<string>();
        // Records each callback, including those for commands that change nothing, such as the bad
        // font size and the upper-case CLS; that is how the total reaches nine.
        v.onExecuteCommand = (c, _, t) => seen.Add(c + "|" + t);
        v.ExecuteCommand("font size=20");
        Assert.Equal(20, v.FONT_SIZE);
        v.ExecuteCommand("FONT size=21");
        Assert.Equal(21, v.FONT_SIZE);
        // A size that is not a number leaves the earlier 21 in place.
        v.ExecuteCommand("font size=big");
        Assert.Equal(21, v.FONT_SIZE);
        Debug.Log("x");
        // A bare command keeps its case, so CLS is not recognised as cls and the entry remains.
        v.ExecuteCommand("CLS");
        Assert.NotEmpty(v.Entries);
        v.ExecuteCommand("cls");
        Assert.Empty(v.Entries);
        // Without an argument, web still logs an entry, with an empty message.
        v.ExecuteCommand("web");
        v.ExecuteCommand("web hello");
        Assert.Equal(new[] { "", "hello" }, v.Entries.Select(e => e.message));
        v.ExecuteCommand("help");
        Assert.Equal(LogViewer.HelpText, v.Entries.Last().message);
        v.showLogs = true;
        v.ExecuteCommand("close");
        Assert.False(v.showLogs);
        Assert.Equal(9, seen.Count);
        Assert.Equal("font|font size=20", seen[0]);
    }

    [Fact]
    public void Back_quote_toggles_on_release_and_with_control_shift_on_press()
    {
        var (host, v) = Start();
        // The key goes down on frame 1 and up on frame 3, so after two frames the console must
        // still be closed.
        host.Script.KeyDown(1, KeyCode.BackQuote).KeyUp(3, KeyCode.BackQuote);
        host.RunFrames(2);
        Assert.False(v.showLogs);
        host.RunFrames(1);
        Assert.True(v.showLogs);

        // The modifiers go down a frame before the key, so both are held when it is pressed. The
        // script does not release them, so the release on frame 8 toggles the console even with
        // them held.
        host.Script.KeyDown(5, KeyCode.LeftControl).KeyDown(5, KeyCode.LeftShift)
            .KeyDown(6, KeyCode.BackQuote).KeyUp(8, KeyCode.BackQuote);
        host.RunFrames(3); // frame 6: pressed with both held -> closes
        Assert.False(v.showLogs);
        host.RunFrames(2); // frame 8: released -> opens again
        Assert.True(v.showLogs);
    }

    /// <summary>
    /// Tap points near the two upper corners of the 1080 pixel wide canvas.
    /// </summary>
    private static readonly Vector2 TopLeft = new(100, 100);
    private static readonly Vector2 TopRight = new(1000, 100);

    [Theory]
    [InlineData(new[] { 0, 10, 20, 30 }, true, true)]      // one top-left, three top-right, close together
    [InlineData(new[] { 0, 10, 20, 90 }, true, false)]     // 70 frames (> 1 s) before the last tap
    [InlineData(new[] { 0, 10, 20, 30 }, false, false)]    // first tap top-right
    public void Hidden_gesture_opens_the_console(int[] frames, bool startTopLeft, bool opens)
    {
        var (host, v) = Start();
        for (int i = 0; i < frames.Length; i++)
        {
            var p = i == 0 && startTopLeft ? TopLeft : TopRight;
            // The offset puts the first tap on frame 2. The run below goes two frames past the
            // last tap: a tap listed at 30 lands on frame 32 and 34 frames run.
            host.Script.Tap(frames[i] + 2, p);
        }
        host.RunFrames(frames[^1] + 4);
        Assert.Equal(opens, v.showLogs);
    }
}
