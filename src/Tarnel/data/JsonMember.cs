using System.Reflection;

namespace Tarnel;

/// <summary>One public property or field taking part in JSON writing and mapping.</summary>
internal sealed class JsonMember
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required JsonInfoType InfoType { get; init; }
    public required Func<object, object?> Get { get; init; }
    public Action<object, object?>? Set { get; init; }
    public bool CanWrite => Set != null;
}
