/*
 * Checks that the player's progress survives a restart and that its loader stands up to damaged
 * files. Boot acts as a program start on the same data folder, so calling it twice in one test
 * plays the part of two runs. Where the xz tool is installed, the saved file is also unpacked by
 * it, which checks the format independently of the game's own reader.
 */
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Process = System.Diagnostics.Process;
using System.Text;
using Engine;
using Tarnel;

namespace Game.Tests;

[Collection("Engine")]
public sealed class ProgressFileTests : EngineTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tn-run-" + Guid.NewGuid().ToString("N"));

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        try { Directory.Delete(_dir, true); } catch { }
    }

    private HeadlessHost Boot()
    {
        // Drops what the previous start held in memory, so the level read after a second Boot has
        // to come from the file.
        TarnelRuntime.Reset();
        Debug.WriteToConsole = false;
        Program.Configure(new ProgramOptions { Headless = true, DataDir = _dir });
        return new HeadlessHost().Start();
    }

    [Fact]
    public void A_run_that_changes_the_level_leaves_a_file_the_next_start_reads_back()
    {
        var host = Boot();
        host.RunFrames(5);
        Assert.Equal(1, StorageUserInfo.Instance.Level.Value);
        // Differs from the 1 a fresh folder starts with, so reading 7 later can't be mistaken for
        // the default.
        StorageUserInfo.Instance.Level.Value = 7;
        host.RunFrames(5);
        host.Shutdown();

        var file = Path.Combine(_dir, "dd6086dcd7ecc12f0348764b63abcbbe.tnd");
        Assert.True(File.Exists(file));
        if (Xz(file) is { } nrbf)
        {
            Assert.Contains("TnVersion", nrbf);
            foreach (var member in new[] { "Coin", "Level", "Vibrate", "IsMute", "ListSupriseBoxLevel" })
                Assert.Contains(member, nrbf);
        }

        Boot().RunFrames(2);
        Assert.Equal(7, StorageUserInfo.Instance.Level.Value);
    }

    [Fact]
    public void Seeded_fuzz_of_the_progress_file_loader_finds_nothing()
    {
        Directory.CreateDirectory(_dir);
        ServiceProvider.RegisterSingleton<ITarnelConfigInjection>(new Tarnel.Fuzz.FuzzConfig(_dir));
        // The fixed seed makes the 400 rounds repeat exactly, so a finding can be reproduced.
        var fuzz = new Tarnel.Fuzz.ProgressFileFuzzer(20261224);
        fuzz.Run(400);
        Assert.True(fuzz.Findings.Count == 0, string.Join("\n", fuzz.Findings.Take(5)));
    }

    /// <summary>The file decoded by the system's xz (null when xz is not installed).</summary>
    private static string? Xz(string file)
    {
        try
        {
            // Asks for the older .lzma container, not .xz, and for the result on standard output,
            // so the saved file is left untouched.
            var psi = new ProcessStartInfo("xz", $"--format=lzma -dc \"{file}\"") { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(psi)!;
            using var ms = new MemoryStream();
            // The output is drained before waiting for the exit; the other way round, xz could
            // block on a full pipe and never end.
            p.StandardOutput.BaseStream.CopyTo(ms);
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            // Latin-1 turns each byte into one character, so the member names stay searchable
            // among the binary data.
            return Encoding.Latin1.GetString(ms.ToArray());
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }
}
