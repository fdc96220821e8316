namespace Tarnel;

/// <summary>Teaches the JSON layer the engine's value types.</summary>
public interface ITarnelJsonInjection : IInjection
{
    /// <summary>For an engine value type sets its code (23 to 36) and answers true; otherwise <see cref="JsonInfoType.Unknown"/> and false.</summary>
    bool TryGetPropType(Type t, out JsonInfoType dType);

    /// <summary>Builds the engine value of <paramref name="type"/> from a parsed object; other codes give null.</summary>
    object? ConvertData(object? nodeObject, JsonInfoType type);

    /// <summary>When <typeparamref name="T"/> is an engine value type, builds it from the parsed object and answers true.</summary>
    bool TryGetValue<T>(object? nodeObject, out T? value);
}
