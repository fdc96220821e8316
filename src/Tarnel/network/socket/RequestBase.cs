using System.Reflection;

namespace Tarnel;

/// <summary>
/// Base of the operation requests. The default parameter map is {1: the request's instance fields by name},
/// values in their plain-data form.
/// </summary>
[Serializable]
public abstract class RequestBase : AbstractData, IRequestBase
{
    public abstract byte Code { get; }

    public virtual Dictionary<byte, object?> ToParameters()
    {
        var fields = this.ToFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var map = new Dictionary<string, object?>(fields.Count, StringComparer.Ordinal);
        foreach (var (name, value) in fields) map[name] = ExtensionsTarnel.SerializeObject(value);
        return new() { [1] = map };
    }

    /// <summary>The code and the parameter map with secrets masked; safe to log.</summary>
    public override string ToString() => GetType().Name + "(" + Code + ") " + ParameterMapText.Describe(ToParameters());
}
