using System.Reflection;

namespace Tarnel;

/// <summary>Base of plain data records: a name-to-value map or JSON of the record.</summary>
[Serializable]
public abstract class AbstractData : IDataModel, ICloneable
{
    /// <summary>Instance members, public and non-public, flattened over the hierarchy.</summary>
    public const int BindingFlag = 116;

    private const int DictionaryLookup = 1148;

    public Dictionary<string, object?> ToDictionary()
    {
        var fields = this.ToFields((BindingFlags)DictionaryLookup);
        var result = new Dictionary<string, object?>(fields.Count);
        foreach (var (key, value) in fields) result[key] = ExtensionsTarnel.SerializeObject(value);
        fields.Clear();
        return result;
    }

    public FieldInfo[] GetFields() => GetType().GetFields((BindingFlags)BindingFlag);

    public PropertyInfo[] GetProperties() => GetType().GetProperties((BindingFlags)BindingFlag);

    public virtual string ToJson() => JsonUtil.Serialize(this, null);

    public override string ToString() => ToJson();

    public virtual object Clone() => MemberwiseClone();
}
