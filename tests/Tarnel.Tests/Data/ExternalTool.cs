/*
 * Looks a tool up on PATH, feeds it the input and returns its exit code with the captured output
 * and error text.
 */
using System.Diagnostics;

namespace Tarnel.Tests.Data;

/// <summary>Runs a system tool (xz, gzip, python3) with bytes on standard input; null when the tool is missing.</summary>
internal static class ExternalTool
{
    public static bool Exists(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));

    public static (int Code, byte[] Output, string Error)? Run(string tool, string args, byte[] input)
    {
        if (!Exists(tool)) return null;
        var psi = new ProcessStartInfo(tool, args)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        var stdout = new MemoryStream();
        // Both output streams are drained while input is written; otherwise a full pipe could
        // block the child and this write.
        var copy = p.StandardOutput.BaseStream.CopyToAsync(stdout);
        var err = p.StandardError.ReadToEndAsync();
        p.StandardInput.BaseStream.Write(input);
        // Closing the pipe signals end of input, which a filter waits for before it finishes.
        p.StandardInput.Close();
        if (!p.WaitForExit(60_000)) { p.Kill(); throw new TimeoutException(tool); }
        // The process may exit before the copy has finished, so wait before reading the buffer.
        copy.Wait();
        return (p.ExitCode, stdout.ToArray(), err.Result);
    }
}
