/*
 * Reads the id and data map shared by networked-object events out of a received parameter map. The
 * constructor passes the base no parameters and fills _data itself, and ToModel converts that
 * wrapped form through JSON.
 */
using System.Globalization;

namespace Tarnel;

/// <summary>A networked-object event: {0: network id, 1: data map}; <c>Data</c> is {network id as text: data map}.</summary>
public abstract class SyncBaseEvent : EventBase
{
    public readonly int networkId;
    public readonly Dictionary<byte, object?>? networkData;

    protected SyncBaseEvent(byte code, Dictionary<byte, object?> parameters, bool isResponse)
        : base(code, null, null, null, isResponse)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        _eventType = "Sync";
        // A missing or unreadable id leaves networkId at 0; id 7 makes the key "7" in _data.
        if (parameters.TryGetValue(0, out var id) && TryInt(id, out var n)) networkId = n;
        if (parameters.TryGetValue(1, out var data)) networkData = data as Dictionary<byte, object?>;
        _data = new Dictionary<string, object?> { [networkId.ToString(CultureInfo.InvariantCulture)] = networkData };
    }

    public override T? ToModel<T>() where T : default => JsonUtil.Deserialize<T>(JsonUtil.Serialize(_data));

    internal static bool TryInt(object? value, out int result)
    {
        result = 0;
        switch (value)
        {
            case int i: result = i; return true;
            case byte b: result = b; return true;
            case short s: result = s; return true;
            // A long such as 3000000000 is outside the int range, so it falls to default and
            // result stays 0.
            case long l when l is >= int.MinValue and <= int.MaxValue: result = (int)l; return true;
            default: return false;
        }
    }
}
