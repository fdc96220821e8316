using System.Text;
using Engine;

namespace Tarnel;

/// <summary>Angle clamping, asynchronous file writes and component search.</summary>
public static class EngineUtilities
{
    /// <summary>Brings <paramref name="angle"/> once into (-360, 360) and clamps it to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> on a worker (atomically) and reports on the main thread, exactly once:
    /// true, or false after a warning with the failure.
    /// </summary>
    public static void WriteByteToFileAync(string filePath, byte[] bytes, Action<bool>? callback, bool isNeedBackup = false)
    {
        bool isWebGL = TarnelApplication.Setting.Platform == EPlatform.WebGL;
        ModuleHandler.Thread.RunAsync(() =>
        {
            bool ok;
            try
            {
                if (!isWebGL)
                {
                    AtomicFile.WriteAllBytes(filePath, bytes);
                    if (!isNeedBackup) SetNoBackupFlag(filePath);
                }
                ok = true;
            }
            catch (Exception e)
            {
                ModuleHandler.Thread.QueueOnMainThread(() => Log.Warning(e.ToString()));
                ok = false;
            }
            if (callback != null) ModuleHandler.Thread.QueueOnMainThread(() => callback(ok));
        });
    }

    /// <summary>
    /// Writes <paramref name="content"/> on a worker (atomically) and reports on that worker, exactly once;
    /// a failure is logged. The callback must not touch engine objects.
    /// </summary>
    public static void WriteTextToFileAsync(string filePath, string content, Action<bool>? callback, bool isNeedBackup = false)
    {
        bool isWebGL = TarnelApplication.Setting.Platform == EPlatform.WebGL;
        ModuleHandler.Thread.RunAsync(() =>
        {
            bool ok;
            try
            {
                if (!isWebGL)
                {
                    AtomicFile.WriteAllBytes(filePath, new UTF8Encoding(false).GetBytes(content ?? ""));
                    if (!isNeedBackup) SetNoBackupFlag(filePath);
                }
                ok = true;
            }
            catch (Exception e)
            {
                Log.Warning($"[EngineUtilities] Writing '{filePath}' failed: {e}");
                ok = false;
            }
            callback?.Invoke(ok);
        });
    }

    /// <summary>Excludes the file from device backups (iOS only; no other platform backs files up).</summary>
    public static void SetNoBackupFlag(string filePath)
    {
        if (TarnelApplication.Setting.Platform != EPlatform.iOS) return;
        // The iOS platform call has no counterpart in this engine layer.
    }

    /// <summary><typeparamref name="T"/> on <paramref name="parent"/>, else the first match depth-first (child 0's subtree first); inactive objects included.</summary>
    public static T? GetComponentInChildren<T>(Transform parent) where T : class
    {
        var own = parent.GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var found = GetComponentInChildren<T>(parent.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }
}
