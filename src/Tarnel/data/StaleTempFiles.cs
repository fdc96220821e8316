/*
 * Cleans up leftover temporary files in the target's directory. Remove lists the names that fit,
 * reads the process id out of each, asks IsRunning about it and deletes the file if its writer is
 * gone. I/O and access failures are logged, not thrown, so cleanup does not stop the caller.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tarnel;

/// <summary>
/// Removes what an interrupted atomic write left beside its target: files named ".{target}.{pid}.{id}.tmp"
/// (the atomic file writer's temporary names). A file of a process that is still running is left alone.
/// </summary>
internal static class StaleTempFiles
{
    public static void Remove(string target)
    {
        try
        {
            var full = Path.GetFullPath(target);
            var dir = Path.GetDirectoryName(full);
            // A root path has no directory part, and a missing directory holds nothing to clean.
            if (dir == null || !Directory.Exists(dir)) return;
            var prefix = "." + Path.GetFileName(full) + ".";
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var name = Path.GetFileName(file);
                var rest = name.AsSpan(prefix.Length);
                var dot = rest.IndexOf('.');
                // For target "a", the name ".a.41.x.tmp" gives pid 41, while ".a.b.41.x.tmp"
                // belongs to target "a.b" and is skipped because "b" is no number.
                if (dot <= 0 || !int.TryParse(rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
                // Files carrying this process's own id count as stale, so call this before
                // starting a write to the same target.
                if (pid != Environment.ProcessId && IsRunning(pid)) continue;
                // A failed deletion is caught per file, so the remaining ones are still tried.
                try
                {
                    File.Delete(file);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Stale temporary file '{file}' could not be removed: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Stale temporary files beside '{target}' could not be listed: {e.Message}");
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            // Throws ArgumentException when no process has this id, which the catch turns into
            // false.
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
