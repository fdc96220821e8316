namespace Tarnel;

/// <summary>
/// Base of the operation requests. The default parameter map is {1: the request's fields by name}.
/// Subclasses keep only instance fields: every field is part of the map.
/// </summary>
[Serializable]
public abstract class RequestBase : AbstractData, IRequestBase
{
    public abstract byte Code { get; }

    public virtual Dictionary<byte, object?> ToParameters() => new() { [1] = ToDictionary() };

    /// <summary>The code and the parameter map with secrets masked; safe to log.</summary>
    public override string ToString() => GetType().Name + "(" + Code + ") " + ParameterMapText.Describe(ToParameters());
}
