namespace Tarnel;

/// <summary>A custom event: the code is the first key of the map, the data its first value.</summary>
public class RaiseEvent : EventBase
{
    private readonly object? _raw;

    public RaiseEvent(Dictionary<byte, object?> parameters) : base(13, null, null, null, false)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        _eventType = "Raise";
        using var e = parameters.GetEnumerator();
        if (!e.MoveNext()) return;
        _code = e.Current.Key;
        _raw = e.Current.Value;
        _data = RoundTrip(_raw);
    }

    public override T? ToModel<T>() where T : default => _raw == null ? default : JsonUtil.Deserialize<T>(JsonUtil.Serialize(_raw));

    // A value that is not an object in JSON gives no data.
    internal static Dictionary<string, object?>? RoundTrip(object? raw)
    {
        if (raw == null) return null;
        try
        {
            return JsonObject.Parse(JsonUtil.Serialize(raw)) as Dictionary<string, object?>;
        }
        catch (Exception e)
        {
            Log.Warning("[RaiseEvent] Data is not a map: " + e.Message);
            return null;
        }
    }
}
