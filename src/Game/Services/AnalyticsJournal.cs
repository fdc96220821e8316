/*
 * Appends analytics calls to a per-service text file as JSON, one object per line. Write has Line
 * build the whole text first, then opens the file, appends and closes it within the same call, so
 * no handle is kept between calls. WriteValue turns each parameter into JSON and calls itself for
 * nested maps. The only state that changes is the flag that limits failure warnings.
 */
using System.Globalization;
using System.Text;
using Engine;
using Newtonsoft.Json;
using Tarnel;

namespace Game.Services;

/// <summary>
/// What the desktop stand-ins of the analytics services do with a call: one JSON line (service, call, name,
/// parameters) appended to "analytics/{service}.jsonl" under the data folder, written through per line.
/// A write that fails is logged once per service and the game goes on.
/// </summary>
public sealed class AnalyticsJournal
{
    public const string FolderName = "analytics";

    private readonly string _service;
    /// <summary>
    /// Set by the first failed write and never cleared, so later failures of this instance stay
    /// silent even if a write has succeeded in between.
    /// </summary>
    private bool _failureLogged;

    public AnalyticsJournal(string service)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(service);
        _service = service;
    }

    public string Service => _service;

    /// <summary>The journal file below the current data folder.</summary>
    public string FilePath => Path.Combine(Application.PersistentDataPath, FolderName, _service + ".jsonl");

    public void Write(string call, string? name, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        var line = Line(_service, call, name, parameters);
        try
        {
            // Worked out on each call, so a changed data folder takes effect with the next line.
            var path = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            stream.Write(bytes, 0, bytes.Length);
            // Hands the bytes to the operating system without forcing them onto the disk, so a
            // line outlives a crash of the game but perhaps not a power loss.
            stream.Flush(flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failureLogged) return;
            _failureLogged = true;
            Log.Warning("[AnalyticsJournal] " + _service + " journal could not be written: " + e.Message);
        }
    }

    /// <summary>The JSON text of one call, without the line end.</summary>
    public static string Line(string service, string call, string? name, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        // With the name "start" and null parameters the text ends in
        // "name":"start","parameters":{}; a null name is written as null.
        var sb = new StringBuilder();
        using (var w = new JsonTextWriter(new StringWriter(sb, CultureInfo.InvariantCulture)) { Formatting = Formatting.None, Culture = CultureInfo.InvariantCulture })
        {
            w.WriteStartObject();
            w.WritePropertyName("service");
            w.WriteValue(service);
            w.WritePropertyName("call");
            w.WriteValue(call);
            w.WritePropertyName("name");
            w.WriteValue(name);
            w.WritePropertyName("parameters");
            w.WriteStartObject();
            if (parameters != null)
                foreach (var (key, value) in parameters)
                {
                    w.WritePropertyName(key);
                    WriteValue(w, value);
                }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return sb.ToString();
    }

    private static void WriteValue(JsonTextWriter w, object? value)
    {
        // The number cases come before IFormattable so that they stay JSON numbers: an int 5 gives
        // 5, while a short 5 falls through to IFormattable and gives "5".
        switch (value)
        {
            case null: w.WriteNull(); break;
            case string s: w.WriteValue(s); break;
            case bool b: w.WriteValue(b); break;
            case int i: w.WriteValue(i); break;
            case uint u: w.WriteValue(u); break;
            case long l: w.WriteValue(l); break;
            case ulong ul: w.WriteValue(ul); break;
            case float f: w.WriteValue(f); break;
            case double d: w.WriteValue(d); break;
            case decimal m: w.WriteValue(m); break;
            // Matches only maps whose values are typed as object; a dictionary from string to int
            // ends in the default case as its ToString text.
            case IEnumerable<KeyValuePair<string, object?>> map:
                w.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
                break;
            case IFormattable f: w.WriteValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteValue(value.ToString()); break;
        }
    }
}
