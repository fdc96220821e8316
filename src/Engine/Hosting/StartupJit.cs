using System.Runtime;
using Engine.Platform;

namespace Engine.Hosting;

/// <summary>
/// The runtime's multi-core JIT profile for a program: each run records the methods it compiles, in order, into a
/// file in the user's cache; the next run of the same profile compiles them ahead on a spare core while the main
/// thread opens the window and builds the first scene. The first run of a build only records (a profile of
/// another build is ignored by the runtime, module by module).
/// </summary>
public static class StartupJit
{
    private static int _started;

    /// <summary>The profile file of this process, once <see cref="Start"/> ran; null before or when it could not.</summary>
    public static string? ProfilePath { get; private set; }

    /// <summary>
    /// Starts recording and replaying <paramref name="profileName"/> (letters, digits, '-', '_' and '.'), kept in
    /// <paramref name="folder"/> or under <see cref="Application.UserCachePath"/>. Once per process, as early as
    /// possible: a program's entry point, not a library or a test. False when the folder cannot be made.
    /// </summary>
    public static bool Start(string profileName, string? folder = null)
    {
        if (string.IsNullOrEmpty(profileName) || profileName.Any(c => !char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '.')) || profileName.Contains(".."))
            throw new ArgumentException($"'{profileName}' is not a plain file name.", nameof(profileName));
        if (Interlocked.Exchange(ref _started, 1) != 0) return ProfilePath != null;
        folder ??= Path.Combine(Application.UserCachePath, "jit");
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"warning: the start-up profile folder '{folder}' cannot be made ({e.Message}); start-up compiles as it goes.");
            return false;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(profileName);
        ProfilePath = Path.Combine(folder, profileName);
        return true;
    }
}
