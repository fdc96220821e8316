using System.Numerics;
using System.Reflection;
using Engine;

namespace Tarnel;

/// <summary>Re-parenting, hierarchy paths, child destruction and component helpers for scene objects.</summary>
public static class TarnelExtensionSceneObject
{
    /// <summary>Puts <paramref name="obj"/> under <paramref name="parent"/> with a zero local position, no rotation and unit scale.</summary>
    public static void SetParent(this SceneObject obj, Transform parent) => obj.SetParent(parent, Vector3.Zero, Vector3.One);

    public static void SetParent(this SceneObject obj, Transform parent, Vector3 position) => obj.SetParent(parent, position, Vector3.One);

    public static void SetParent(this SceneObject obj, Transform parent, Vector3 position, Vector3 scale)
    {
        var t = obj.Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = position;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = scale;
    }

    /// <summary>"Root/Child/..." names down to <paramref name="current"/>; null for a missing object.</summary>
    public static string? GetHierarchyPath(this SceneObject? current)
    {
        if (!current) return null;
        var parent = current!.Transform.Parent;
        return parent == null ? current.Name : parent.SceneObject.GetHierarchyPath() + "/" + current.Name;
    }

    public static void DestroyAllChilren(this SceneObject parent) => parent.Transform.DestroyAllChilren();

    /// <summary>Destroys the children at once, first child first.</summary>
    public static void DestroyAllChilren(this Transform parent)
    {
        while (parent.ChildCount > 0) EngineObject.DestroyImmediate(parent.GetChild(0).SceneObject);
    }

    public static T AddOrGetComponent<T>(this SceneObject go) where T : Component, new() =>
        go.GetComponent<T>() ?? go.AddComponent<T>();

    /// <summary>Adds a component of <paramref name="original"/>'s class and copies its public fields; null when it is not a <typeparamref name="T"/>.</summary>
    public static T? CopyComponent<T>(this SceneObject destination, Component original) where T : class
    {
        var type = original.GetType();
        var copy = destination.AddComponent(type);
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!field.IsInitOnly) field.SetValue(copy, field.GetValue(original));
        return copy as T;
    }
}
