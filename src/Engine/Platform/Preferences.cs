/*
 * Holds the settings in one dictionary that is read from disk on first access and written back as
 * JSON. The typed setters and getters go through Set and Get, which work under _gate, and a change
 * only raises _dirty. SaveIfDirty turns that flag into a save: a snapshot is built under _gate,
 * then written through AtomicFile. When the data folder changes, Application calls SaveIfDirty
 * before the switch and Reload after it, so pending values land in the old folder.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Platform;

/// <summary>
/// Small stored settings (ints, floats, texts) kept in one file, "prefs.json", in the
/// persistent data folder. Changes are saved atomically at the end of the frame and on quit.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// Guards _values and _dirty. A save takes _saveGate first and this lock inside it, so code
    /// holding this one must not call Save, or the two orders could deadlock.
    /// </summary>
    private static readonly object _gate = new();
    private static readonly object _saveGate = new(); // one save at a time, so an older snapshot never lands last
    /// <summary>
    /// Null until loaded; the values are boxed int, float or string.
    /// </summary>
    private static Dictionary<string, object>? _values;
    private static bool _dirty;

    private static Dictionary<string, object> Values
    {
        get
        {
            // Callers that already hold _gate may enter again, because a C# lock is reentrant.
            lock (_gate) return _values ??= LoadFile();
        }
    }

    /// <summary>
    /// Reading this also tries to create the data folder, through PersistentDataPath.
    /// </summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value ?? "");

    /// <summary>
    /// A stored float is cut toward zero, so 2.9 reads as 2; text or a missing key gives the
    /// default.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        Get(key) switch { int i => i, float f => (int)f, _ => defaultValue };

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Get(key) switch { float f => f, int i => i, _ => defaultValue };

    public static string GetString(string key, string defaultValue = "") =>
        Get(key) is string s ? s : defaultValue;

    public static bool HasKey(string key) => Get(key) != null;

    public static void DeleteKey(string key)
    {
        lock (_gate) { if (Values.Remove(key)) _dirty = true; }
    }

    public static void DeleteAll()
    {
        lock (_gate) { Values.Clear(); _dirty = true; }
    }

    private static object? Get(string key)
    {
        lock (_gate) return Values.TryGetValue(key, out var v) ? v : null;
    }

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Boxed Equals compares the type too: int 1 over int 1 is skipped, but 1f over int 1
            // is stored and changes the type.
            if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
            Values[key] = value;
            _dirty = true;
        }
    }

    /// <summary>Writes the file now (temporary file, then replace).</summary>
    public static void Save()
    {
        lock (_saveGate) SaveLocked();
    }

    private static void SaveLocked()
    {
        string json;
        lock (_gate)
        {
            // With nothing loaded there is nothing to write, and the file stays as it is.
            if (_values == null) return;
            var root = new JsonObject();
            // Ordinal order makes equal settings produce equal text.
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                // The inner name records the type, as in {"int": 5}, so LoadFile can restore it.
                // Floats are kept as round-trip text, which also holds NaN and infinity, values a
                // JSON number cannot express.
                root[k] = v switch
                {
                    int i => new JsonObject { ["int"] = i },
                    float f => new JsonObject { ["float"] = f.ToString("R", CultureInfo.InvariantCulture) },
                    string s => new JsonObject { ["string"] = s },
                    _ => null,
                };
            }
            json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            _dirty = false;
        }
        // Written outside _gate, so getters and setters do not wait for the disk.
        try { AtomicFile.WriteAllText(FilePath, json); }
        catch (Exception e) { Debug.LogError($"Saving preferences failed: {e.Message}"); }
    }

    internal static void SaveIfDirty()
    {
        if (_dirty) Save();
    }

    /// <summary>Drops the in-memory values, unsaved changes included; the next access reads the file again.</summary>
    public static void Reload()
    {
        lock (_gate) { _values = null; _dirty = false; }
    }

    private static Dictionary<string, object> LoadFile()
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        var path = FilePath;
        if (!File.Exists(path)) return result;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            if (root == null) throw new FormatException("the file is not a JSON object");
            foreach (var (k, node) in root)
            {
                if (node is not JsonObject o) continue;
                if (o["int"] is JsonValue iv && iv.TryGetValue<int>(out var i)) result[k] = i;
                else if (o["float"] is JsonValue fv && fv.TryGetValue<string>(out var fs)
                         && float.TryParse(fs, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) result[k] = f;
                else if (o["string"] is JsonValue sv && sv.TryGetValue<string>(out var s)) result[k] = s;
            }
        }
        catch (Exception e)
        {
            // The next save replaces the file, so its content is copied aside first, over any
            // earlier copy.
            var aside = path + ".corrupt";
            try { File.Copy(path, aside, overwrite: true); } catch { /* best effort */ }
            Debug.LogError($"Preferences file '{path}' is unreadable ({e.Message}); a copy was kept as '{aside}'.");
        }
        return result;
    }

    internal static void Reset()
    {
        lock (_gate) { _values = null; _dirty = false; }
    }
}
