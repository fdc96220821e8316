/*
 * Copies a hierarchy in two passes, so that references between its parts can be remapped whatever
 * their order. CloneObject first builds an inactive tree of new objects and components and records
 * each original with its copy in a map. CollectPairs then lists the component pairs, and
 * CopyFields fills each copy through CopyValue, which looks up engine objects in that map. Only
 * afterwards do the clone callbacks run, followed by naming, parenting, placement and activation.
 * Reflection results are cached per type in static concurrent dictionaries, shared by all calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Loop;
using Engine.Objects;
using Engine.Scenes;

namespace Engine.Assets;

/// <summary>
/// Deep copy of a scene object hierarchy. References to objects and components inside the copied
/// hierarchy are remapped to their copies; references to anything outside it are kept.
/// Fields marked <see cref="NonSerializedAttribute"/>, delegates and events are not copied.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        switch (original)
        {
            case SceneObject so:
                return (T)(EngineObject)CloneHierarchy(so, parent, position, rotation, out _);
            // A component cannot be copied alone: its whole scene object is cloned, children
            // included, and the map then yields the matching component.
            case Component c:
                CloneHierarchy(c.SceneObject, parent, position, rotation, out var map);
                return (T)(EngineObject)map[c];
            case ICloneableAsset asset:
                return (T)(EngineObject)asset.CloneAsset();
            default:
                throw new NotSupportedException($"Instantiate does not support {original.GetType().Name}.");
        }
    }

    private static SceneObject CloneHierarchy(SceneObject source, Transform? parent, Vector3? position, Quaternion? rotation,
        out Dictionary<EngineObject, EngineObject> map)
    {
        // Keyed by identity, so an Equals override on a component cannot merge two originals into
        // one entry.
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var scene = parent != null ? parent.SceneObject.Scene : SceneManager.CreationScene;
        // Build inactive so no callback runs before every field is in place.
        var root = CloneObject(source, scene, map);
        var pairs = new List<(Component src, Component dst)>();
        CollectPairs(source, map, pairs);
        // Transforms take only their local values here, because CloneObject has already linked the
        // copies to their parents.
        foreach (var (src, dst) in pairs)
        {
            if (dst is Transform t) { t.CopyLocalFrom((Transform)src); continue; }
            CopyFields(src, dst, map);
            dst.CopyEnabledFrom(src);
        }
        // A separate loop, so a callback that follows a reference to another copied component
        // finds that component's fields already filled.
        foreach (var (src, dst) in pairs)
            if (dst is not Transform) EngineLoop.Invoke(dst, c => c.OnCloned(src));

        root.Name = source.Name + "(Clone)";
        // The parent is set before position and rotation, so these are assigned with the final
        // parent in place. Without them the copied local values stay.
        if (parent != null) root.Transform.SetParentSilently(parent);
        if (position.HasValue) root.Transform.Position = position.Value;
        if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
        // The source's own flag is restored last, and RefreshActive then applies it to the
        // finished tree.
        root.SetActiveSilently(source.ActiveSelf);
        root.RefreshActive();
        return root;
    }

    /// <summary>
    /// Recursive: makes the empty copies of one object and its descendants, filling the map but
    /// copying no component fields. Destroyed components and children are skipped. Each child gets
    /// its source's active flag at once, while the root stays inactive until CloneHierarchy
    /// restores it.
    /// </summary>
    private static SceneObject CloneObject(SceneObject src, Scene scene, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new SceneObject(src.Name, scene, activeSelf: false)
        {
            Tag = src.Tag,
            Layer = src.Layer,
            IsStatic = src.IsStatic,
            HideFlags = src.HideFlags,
        };
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src._components)
        {
            // The new scene object already has its transform, which was mapped above; adding
            // another would duplicate it.
            if (c is Transform || c._destroyed) continue;
            // A fresh instance runs the field initialisers, so [NonSerialized] state starts anew.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AddComponent(copy, runCallbacks: false);
            map[c] = copy;
        }
        foreach (var child in src.Transform._children)
        {
            if (child._destroyed) continue;
            var childCopy = CloneObject(child._owner, scene, map);
            childCopy.SetActiveSilently(child._owner.ActiveSelf);
            childCopy.Transform.SetParentSilently(dst.Transform);
        }
        return dst;
    }

    /// <summary>
    /// Walks parents before children, which sets the order of field copying and of the OnCloned
    /// calls. Components without a copy in the map are passed over.
    /// </summary>
    private static void CollectPairs(SceneObject src, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        foreach (var c in src._components)
            if (!c._destroyed && map.TryGetValue(c, out var d)) pairs.Add((c, (Component)d));
        foreach (var child in src.Transform._children)
            if (!child._destroyed) CollectPairs(child._owner, map, pairs);
    }

    private static FieldInfo[] AllFields(Type t) => _fields.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Reflection does not return a base class's private fields for a derived type, so each
        // level is read by itself.
        for (var cur = type; cur != null && cur != typeof(object); cur = cur.BaseType)
            list.AddRange(cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });

    private static FieldInfo[] CopiedFields(Type t) => _copied.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Stops below Component and EngineObject: their fields hold the copy's own identity and
        // state, which the source's values would overwrite.
        for (var cur = type; cur != null && cur != typeof(Component) && cur != typeof(EngineObject); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsNotSerialized(f)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        return list.ToArray();
    });

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _copied = new();
    private static readonly ConcurrentDictionary<Type, bool> _hasRefs = new();

    /// <summary>Whether a struct holds references, also inside the structs it holds.</summary>
    private static bool HasReferences(Type structType) => _hasRefs.GetOrAdd(structType, static t =>
    {
        foreach (var f in AllFields(t))
        {
            var ft = f.FieldType;
            if (!ft.IsValueType) return true;
            // Nested structs are searched too. Vector3 holds three floats, so it ends as false; a
            // struct with a string field gives true at once.
            if (!ft.IsPrimitive && !ft.IsEnum && ft != t && HasReferences(ft)) return true;
        }
        return false;
    });

#pragma warning disable SYSLIB0050 // the flags mark what a copy keeps, not formatter use
    private static bool IsNotSerialized(FieldInfo f) => (f.Attributes & FieldAttributes.NotSerialized) != 0;
    private static bool IsSerializable(Type t) => (t.Attributes & TypeAttributes.Serializable) != 0;
#pragma warning restore SYSLIB0050

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in CopiedFields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, 0));
    }

    /// <summary>
    /// Returns the value to store in the copy. Only engine objects are tracked in the map, so a
    /// list held by two fields becomes two separate lists.
    /// </summary>
    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case Delegate: return null;
        }
        var type = value.GetType();
        // The depth limit ends the recursion on data that refers back to itself: values at depth
        // 17 and beyond are returned as they are, shared with the source.
        if (type.IsPrimitive || type.IsEnum || depth > 16) return value;
        if (type.IsValueType) return type.IsPrimitive ? value : CopyStruct(value, map, depth);
        if (value is Array arr)
        {
            var et = type.GetElementType()!;
            // Elements without references need no remapping, so a shallow array clone is enough.
            if (et.IsPrimitive || et.IsEnum) return arr.Clone();
            if (typeof(Delegate).IsAssignableFrom(et)) return Array.CreateInstance(et, 0); // handlers are not copied
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            if (typeof(Delegate).IsAssignableFrom(type.GetGenericArguments()[0])) return list; // handlers are not copied
            foreach (var item in (IList)value) list.Add(CopyValue(item, map, depth + 1));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var def && (def == typeof(Dictionary<,>) || def == typeof(HashSet<>)))
            return CopyHashed(value, type, def, map, depth);
        if (IsSerializable(type) && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            // No constructor runs here, so fields marked as not serialized end up null or zero,
            // unlike those of components, whose initialisers do run.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in AllFields(type))
                f.SetValue(copy, IsNotSerialized(f) ? null : CopyValue(f.GetValue(value), map, depth + 1));
            return copy;
        }
        return value; // shared reference (assets, services, plain objects)
    }

    /// <summary>
    /// A dictionary or set rebuilt from its copied entries: its buckets hold the hashes of the original keys,
    /// which the remapped copies do not share. The comparer is kept.
    /// </summary>
    private static object CopyHashed(object value, Type type, Type def, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        var comparer = type.GetProperty("Comparer")!.GetValue(value);
        var ctor = type.GetConstructor([type.GetProperty("Comparer")!.PropertyType])!;
        var copy = ctor.Invoke([comparer]);
        if (def == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)copy;
            foreach (DictionaryEntry e in (IDictionary)value)
            {
                var key = CopyValue(e.Key, map, depth + 1);
                if (key is null) continue; // a key that cannot be copied is left out
                // The indexer, unlike Add, does not throw if two copied keys turn out equal; the
                // later entry wins.
                dict[key] = CopyValue(e.Value, map, depth + 1);
            }
        }
        else
        {
            var add = type.GetMethod("Add")!;
            foreach (var item in (IEnumerable)value) add.Invoke(copy, [CopyValue(item, map, depth + 1)]);
        }
        return copy;
    }

    private static object CopyStruct(object boxed, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        var type = boxed.GetType();
        // Without references there is nothing to remap, so the box is returned unchanged.
        if (!HasReferences(type)) return boxed;
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        // The struct stays boxed as object, so SetValue writes into this one box and not into a
        // temporary copy.
        foreach (var f in AllFields(type)) f.SetValue(copy, CopyValue(f.GetValue(boxed), map, depth + 1));
        return copy;
    }
}
