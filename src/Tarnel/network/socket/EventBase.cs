/*
 * Holds one event or response in protected fields and shows them through virtual properties, so a
 * subclass can change either. One constructor unpacks the envelope map from the parameters, the
 * other takes the parts ready-made, and both name the event type through CodeName. Success is not
 * stored: it follows from the error text being empty.
 */
using System.Collections;
using System.Globalization;

namespace Tarnel;

/// <summary>
/// A generic event: its envelope is parameter 1, a map with "e" (error text; empty means success),
/// "n" (plug-in name) and "d" (data map).
/// </summary>
public class EventBase : IEventBase
{
    protected byte _code;
    protected string _eventType;
    protected string _error = string.Empty;
    protected string _pluginName = string.Empty;
    protected bool _isResponse;
    protected Dictionary<string, object?>? _data;

    /// <summary>
    /// Without parameters, or with an envelope that is not a map, the error and plug-in name stay
    /// empty and the data null, so Status is true.
    /// </summary>
    public EventBase(byte code, Dictionary<byte, object?>? parameters, bool isResponse)
    {
        _code = code;
        // Code 3 gives "JoinRoom"; a code that EventCode does not define, such as 50, gives "50".
        _eventType = CodeName(code);
        _isResponse = isResponse;
        if (parameters != null && parameters.TryGetValue(1, out var envelope) && envelope is IDictionary map)
        {
            if (TryGet(map, "e", out var e) && e != null) _error = Text(e);
            if (TryGet(map, "n", out var n) && n != null) _pluginName = Text(n);
            // Only a text-keyed map is kept, by reference; a value of another type becomes null
            // data.
            if (TryGet(map, "d", out var d)) _data = d as Dictionary<string, object?>;
        }
    }

    public EventBase(byte code, string? error, string? pluginName, Dictionary<string, object?>? data, bool isResponse)
    {
        _code = code;
        _eventType = CodeName(code);
        _error = error ?? string.Empty;
        _pluginName = pluginName ?? string.Empty;
        _data = data;
        _isResponse = isResponse;
    }

    public virtual byte Code => _code;

    public virtual bool Status => string.IsNullOrEmpty(_error);

    public virtual string Error => _error;

    public virtual string EventType => _eventType;

    public virtual string PluginName => _pluginName;

    public virtual bool IsResponse => _isResponse;

    public virtual Dictionary<string, object?>? Data => _data;

    public virtual T? ToModel<T>() => _data == null ? default : JsonUtil.Deserialize<T>(_data);

    public override string ToString() =>
        EventType + "(" + Code + ") status=" + Status + " plugin=" + PluginName + " data=" + ParameterMapText.Describe(Data);

    /// <summary>The name of <paramref name="code"/> in <see cref="EventCode"/>, or its number.</summary>
    public static string CodeName(byte code) =>
        Enum.IsDefined(typeof(EventCode), code) ? ((EventCode)code).ToString() : code.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Contains tells an absent key from one stored with a null value.
    /// </summary>
    private static bool TryGet(IDictionary map, string key, out object? value)
    {
        value = null;
        if (!map.Contains(key)) return false;
        value = map[key];
        return true;
    }

    private static string Text(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
}
