/*
 * Resolves a clip's curves once against an object hierarchy, then writes their values on each
 * Sample call. The constructor turns each curve's path into a target and gathers axes and colour
 * channels of the same target into groups, so each group is written once per sample. Targets are
 * not looked up again, so a changed hierarchy or clip needs a new binding; targets that have died
 * are skipped. Separately, the static Dispatch delivers clip events by finding methods through
 * reflection. Both reflection lookups are cached per type and name, shared by all bindings.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>A clip's curves resolved against one animated object: the objects, components and members they drive.</summary>
internal sealed class ClipBinding
{
    /// <summary>
    /// Failed lookups are stored as null too, so a missing member is searched for only once per
    /// type and name.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MemberInfo?> _members = new();

    private readonly List<Vec3Group> _transforms = new();
    private readonly List<ColorGroup> _colors = new();
    private readonly List<(SceneObject obj, AnimationCurve curve)> _active = new();
    private readonly List<(IAlphaTarget target, AnimationCurve curve)> _alphas = new();
    private readonly List<(object component, MemberInfo member, AnimationCurve curve)> _members2 = new();

    public AnimationClip Clip { get; }
    /// <summary>
    /// The clip's version when the curves were resolved; curves changed afterwards are not picked
    /// up by this binding.
    /// </summary>
    public int Version { get; }

    /// <summary>
    /// The order must match the position, rotation and scale triples in AnimatedProperty, because
    /// the constructor casts an index to this type.
    /// </summary>
    private enum Vec3Kind { Position, Rotation, Scale }

    private sealed class Vec3Group
    {
        public Transform Target = null!;
        public Vec3Kind Kind;
        /// <summary>
        /// A null axis has no curve and keeps the target's current value.
        /// </summary>
        public AnimationCurve? X, Y, Z;
    }

    private sealed class ColorGroup
    {
        public IColorTarget Target = null!;
        public AnimationCurve? R, G, B, A;
    }

    public ClipBinding(AnimationClip clip, Transform root, string ownerName)
    {
        Clip = clip;
        Version = clip.Version;
        foreach (var c in clip.Curves)
        {
            var t = c.Path.Length == 0 ? root : root.Find(c.Path);
            if (t is null)
            {
                Debug.LogWarning($"Clip '{clip.Name}' animates '{c.Path}', which '{ownerName}' does not have.");
                // Only this curve is dropped; the rest of the clip still plays.
                continue;
            }
            switch (c.Property)
            {
                case >= AnimatedProperty.LocalPositionX and <= AnimatedProperty.LocalScaleZ:
                {
                    // Offset from the first transform property: the triple gives the kind and the
                    // remainder the axis. Offset 4 gives 4 / 3 = 1, Rotation, and 4 % 3 = 1, Y.
                    int p = c.Property - AnimatedProperty.LocalPositionX;
                    var kind = (Vec3Kind)(p / 3);
                    var g = _transforms.Find(x => ReferenceEquals(x.Target, t) && x.Kind == kind);
                    if (g == null) _transforms.Add(g = new Vec3Group { Target = t, Kind = kind });
                    // If a clip has two curves for the same axis of one target, the later one
                    // replaces the earlier.
                    switch (p % 3) { case 0: g.X = c.Curve; break; case 1: g.Y = c.Curve; break; default: g.Z = c.Curve; break; }
                    break;
                }
                case AnimatedProperty.Active:
                    _active.Add((t.SceneObject, c.Curve));
                    break;
                case AnimatedProperty.Alpha:
                    if (t.SceneObject.GetComponent<IAlphaTarget>() is { } a) _alphas.Add((a, c.Curve));
                    else Missing(clip, c, ownerName, nameof(IAlphaTarget));
                    break;
                case >= AnimatedProperty.ColorR and <= AnimatedProperty.ColorA:
                {
                    if (t.SceneObject.GetComponent<IColorTarget>() is not { } ct) { Missing(clip, c, ownerName, nameof(IColorTarget)); break; }
                    var g = _colors.Find(x => ReferenceEquals(x.Target, ct));
                    if (g == null) _colors.Add(g = new ColorGroup { Target = ct });
                    switch (c.Property)
                    {
                        case AnimatedProperty.ColorR: g.R = c.Curve; break;
                        case AnimatedProperty.ColorG: g.G = c.Curve; break;
                        case AnimatedProperty.ColorB: g.B = c.Curve; break;
                        default: g.A = c.Curve; break;
                    }
                    break;
                }
                case AnimatedProperty.Member:
                {
                    var comp = t.SceneObject.GetComponent(c.ComponentType!);
                    // Searched on the type the curve names, not on the runtime type of the
                    // component found.
                    var m = FindMember(c.ComponentType!, c.MemberName!);
                    if (comp == null || m == null) { Missing(clip, c, ownerName, c.ComponentType!.Name); break; }
                    _members2.Add((comp, m, c.Curve));
                    break;
                }
            }
        }
    }

    private static void Missing(AnimationClip clip, ClipCurve c, string owner, string what) =>
        Debug.LogWarning($"Clip '{clip.Name}' animates {c.Property} of '{(c.Path.Length == 0 ? owner : c.Path)}', which has no {what}.");

    /// <summary>
    /// Finds a writable property or field of a supported type, from the given type up through its
    /// bases. Each level is searched separately because reflection on a derived type does not
    /// return the private members of its bases. At one level a property comes before a field.
    /// </summary>
    internal static MemberInfo? FindMember(Type type, string name) => _members.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var p = t.GetProperty(key.Item2, flags | BindingFlags.DeclaredOnly);
            // A property that is read-only, indexed or of another type is passed over, and the
            // search goes on to fields and base types.
            if (p != null && p.CanWrite && p.GetIndexParameters().Length == 0 && IsAnimatable(p.PropertyType)) return p;
            var f = t.GetField(key.Item2, flags | BindingFlags.DeclaredOnly);
            if (f != null && !f.IsInitOnly && IsAnimatable(f.FieldType)) return f;
        }
        return null;
    });

    /// <summary>
    /// These are the types Sample can convert a curve value to; a type added here needs a
    /// conversion there as well.
    /// </summary>
    private static bool IsAnimatable(Type t) => t == typeof(float) || t == typeof(int) || t == typeof(bool) || t == typeof(double);

    /// <summary>Applies the curves at <paramref name="time"/> seconds of the clip.</summary>
    public void Sample(float time)
    {
        foreach (var g in _transforms)
        {
            var t = g.Target;
            if (!t.IsAlive) continue;
            switch (g.Kind)
            {
                case Vec3Kind.Position: t.LocalPosition = Pick(t.LocalPosition, g, time); break;
                case Vec3Kind.Scale: t.LocalScale = Pick(t.LocalScale, g, time); break;
                default:
                    // The current angles are read only when some axis has no curve, since
                    // otherwise Pick replaces all three.
                    var current = g.X != null && g.Y != null && g.Z != null ? default : t.LocalEulerAngles;
                    t.LocalEulerAngles = Pick(current, g, time);
                    break;
            }
        }
        // A target that is not an EngineObject has no alive flag to test and is written
        // regardless.
        foreach (var (target, curve) in _alphas)
            if (target is not EngineObject { IsAlive: false }) target.Alpha = curve.Evaluate(time);
        foreach (var g in _colors)
        {
            if (g.Target is EngineObject { IsAlive: false }) continue;
            var c = g.Target.Color;
            // A channel without a curve keeps the colour's current component.
            g.Target.Color = new Color(g.R?.Evaluate(time) ?? c.R, g.G?.Evaluate(time) ?? c.G, g.B?.Evaluate(time) ?? c.B, g.A?.Evaluate(time) ?? c.A);
        }
        foreach (var (component, member, curve) in _members2)
        {
            if (component is EngineObject { IsAlive: false }) continue;
            float v = curve.Evaluate(time);
            var type = member is PropertyInfo pi ? pi.PropertyType : ((FieldInfo)member).FieldType;
            // Each arm is boxed as its own type, because SetValue does not narrow a float to an
            // int or turn a number into a bool. Ints round to nearest with halves to even, so 2.5
            // gives 2 and 3.5 gives 4; bools are true from 0.5.
            object boxed = type == typeof(float) ? v
                : type == typeof(double) ? (double)v
                : type == typeof(int) ? (int)MathF.Round(v)
                : v >= 0.5f;
            try
            {
                if (member is PropertyInfo p) p.SetValue(component, boxed, null);
                else ((FieldInfo)member).SetValue(component, boxed);
            }
            catch (Exception e) { Debug.LogException(e.InnerException ?? e); }
        }
        // Activation comes last, so an object switched on here already has the other values for
        // this time.
        foreach (var (obj, curve) in _active)
            if (obj.IsAlive) obj.SetActive(curve.Evaluate(time) >= 0.5f);
    }

    private static Vector3 Pick(Vector3 current, Vec3Group g, float time) =>
        new(g.X?.Evaluate(time) ?? current.X, g.Y?.Evaluate(time) ?? current.Y, g.Z?.Evaluate(time) ?? current.Z);

    // ---- events ----

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _receivers = new();

    /// <summary>Calls the event's method on every live component of <paramref name="receiver"/>; false when none has it.</summary>
    public static bool Dispatch(SceneObject receiver, AnimationEvent e)
    {
        bool found = false;
        var components = receiver.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive) continue;
            var m = FindReceiver(c.GetType(), e.FunctionName);
            if (m == null) continue;
            found = true;
            var ps = m.GetParameters();
            // A receiver has no parameter or exactly one, as FindReceiver accepts nothing else.
            object?[]? args = ps.Length == 0 ? null : new[] { Argument(ps[0].ParameterType, e) };
            try { m.Invoke(c, args); }
            catch (TargetInvocationException tie) { Debug.LogException(tie.InnerException ?? tie, c); }
            catch (Exception ex) { Debug.LogException(ex, c); }
            // The called method may have added or removed components. If this slot no longer holds
            // the same one, the index is unreliable and the remaining components are not called.
            if (components.Count <= i || !ReferenceEquals(components[i], c)) break; // the receiver list changed
        }
        return found;
    }

    /// <summary>
    /// Searches from the most derived type upwards and stops before Component, so methods declared
    /// there or above cannot be called by an event. A match in a derived type wins over its bases,
    /// even a one-parameter method over an inherited one without parameters.
    /// </summary>
    private static MethodInfo? FindReceiver(Type type, string name) => _receivers.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = key.Item1; t != null && t != typeof(Component); t = t.BaseType)
        {
            MethodInfo? one = null;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                int n = m.GetParameters().Length;
                if (n == 0) return m;
                // Remembered only as a fallback, as a parameterless overload at the same level is
                // preferred.
                if (n == 1) one ??= m;
            }
            if (one != null) return one;
        }
        return null;
    });

    /// <summary>
    /// Picks what to pass: the event itself, the argument if its type fits, a converted argument,
    /// or else the parameter type's default. The string "3" for a float parameter becomes 3, while
    /// "abc" fails to convert and gives 0.
    /// </summary>
    private static object? Argument(Type type, AnimationEvent e)
    {
        if (type == typeof(AnimationEvent)) return e;
        var arg = e.Argument;
        if (arg != null && type.IsInstanceOfType(arg)) return arg;
        if (arg is IConvertible && (type.IsPrimitive || type == typeof(string) || type.IsEnum))
        {
            // Enums go through their number, so the string "2" works but a member's name does not
            // and yields the default. The invariant culture keeps parsing independent of the
            // machine's settings.
            try { return type.IsEnum ? Enum.ToObject(type, Convert.ToInt32(arg, CultureInfo.InvariantCulture)) : Convert.ChangeType(arg, type, CultureInfo.InvariantCulture); }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException) { }
        }
        return type.IsValueType ? Activator.CreateInstance(type) : null;
    }
}
