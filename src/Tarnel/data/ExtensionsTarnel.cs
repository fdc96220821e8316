/*
 * Extension calls that turn objects into simpler forms. ToFields maps an object's field names to
 * their values by reflection, and SerializeObject replaces data objects by the result of their own
 * ToDictionary. The remaining methods hand over to JsonUtil.
 */
using System.Collections;
using System.Reflection;

namespace Tarnel;

public static partial class ExtensionsTarnel
{
    /// <summary>Field name to raw value over the fields of the object's runtime class, in declaration order.</summary>
    public static Dictionary<string, object?> ToFields(this object obj, BindingFlags lookup)
    {
        var result = new Dictionary<string, object?>();
        // Private fields declared in base classes are not returned, even when lookup contains
        // NonPublic.
        foreach (var field in obj.GetType().GetFields(lookup))
        {
            if (field.IsDefined(typeof(NonSerializedAttribute), false) || field.IsDefined(typeof(TarnelNonSerializedAttribute), true)) continue;
            try
            {
                // A constant is read from metadata, which for an enum constant gives the
                // underlying number. Add throws on a name already present, so the first field
                // keeps the entry and the second is only logged.
                result.Add(field.Name, field.IsLiteral ? field.GetRawConstantValue() : field.GetValue(field.IsStatic ? null : obj));
            }
            catch (Exception e)
            {
                Log.Warning("[ToFields] Field '" + field.Name + "' exception: " + e.Message);
            }
        }
        return result;
    }

    /// <summary>The plain-value form used by <see cref="AbstractData.ToDictionary"/>.</summary>
    public static object? SerializeObject(object? originObject)
    {
        switch (originObject)
        {
            case IList list:
                var array = new object?[list.Count];
                // Only data objects directly in the list are converted; a list or dictionary
                // nested in it is taken over as it stands, whereas dictionary values below are
                // converted recursively.
                for (var i = 0; i < array.Length; i++)
                    array[i] = list[i] is AbstractData data ? data.ToDictionary() : list[i];
                return array;
            case AbstractData record:
                return record.ToDictionary();
            case IDictionary dictionary:
                var map = new Dictionary<string, object?>();
                // Keys become culture-independent text, so the keys 1 and "1" share one entry and
                // the later value replaces the earlier.
                foreach (DictionaryEntry entry in dictionary)
                    map[System.Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture) ?? ""] = SerializeObject(entry.Value);
                return map;
            default:
                return originObject;
        }
    }

    public static string ToJson(this object? obj, JsonOption? jsonOption = null) => JsonUtil.Serialize(obj, jsonOption);

    public static string ToJsonFormat(this object? obj, JsonOption? jsonOption = null) => JsonUtil.SerializeFormat(obj, jsonOption);

    public static T? JsonToObject<T>(this string json, JsonOption? jsonOption = null) => JsonUtil.Deserialize<T>(json, jsonOption);
}
