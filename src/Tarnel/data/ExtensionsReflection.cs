/*
 * Reads and writes an object's members by name through reflection, whatever their visibility,
 * static ones included. GetMemberInfo finds the member; the getter and the setter then branch on
 * property or field and pass a null target for a static one. A name that matches neither ends in a
 * MissingMemberException.
 */
using System.Reflection;

namespace Tarnel;

public static class ExtensionsReflection
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>The property of that name, else the field, searching the class and its bases.</summary>
    public static MemberInfo? GetMemberInfo(this object obj, string memberName)
    {
        for (var t = obj.GetType(); t != null; t = t.BaseType)
        {
            // Reflection on a derived class does not return the private members of its bases, so
            // each class is searched by itself and the most derived declaration wins.
            var p = t.GetProperty(memberName, All | BindingFlags.DeclaredOnly);
            if (p != null) return p;
        }
        // Fields come second, so a base class's property wins over a field of that name in the
        // derived class.
        for (var t = obj.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(memberName, All | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        return null;
    }

    public static object? GetMemberValue(this object obj, string memberName) => obj.GetMemberInfo(memberName) switch
    {
        PropertyInfo p => p.GetValue(p.GetMethod!.IsStatic ? null : obj),
        FieldInfo f => f.GetValue(f.IsStatic ? null : obj),
        _ => throw new MissingMemberException("MemberName '" + memberName + "' not found!"),
    };

    /// <summary>Stores the new value and returns the member's previous value.</summary>
    public static object? SetMemberValue(this object obj, string memberName, object? newValue)
    {
        switch (obj.GetMemberInfo(memberName))
        {
            case PropertyInfo p:
                // The old value is read before the write, so the property needs a getter as well
                // as a setter.
                var oldP = p.GetValue(p.GetMethod!.IsStatic ? null : obj);
                p.SetValue(p.GetMethod!.IsStatic ? null : obj, newValue);
                return oldP;
            case FieldInfo f:
                var oldF = f.GetValue(f.IsStatic ? null : obj);
                f.SetValue(f.IsStatic ? null : obj, newValue);
                return oldF;
            default:
                throw new MissingMemberException("MemberName '" + memberName + "' not found!");
        }
    }

    /// <summary>
    /// This is a real cast, so a wrong type throws instead of giving null. A boxed int must be
    /// asked for as int; As with long throws on it.
    /// </summary>
    public static T? As<T>(this object? obj) => obj == null ? default : (T)obj;
}
