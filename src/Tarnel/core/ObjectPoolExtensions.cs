/*
 * Forwards extension calls on objects and components to the static ObjectPool methods, which keep
 * the pools and the record of spawned copies.
 */
using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>Spawning and recycling through <see cref="ObjectPool"/>.</summary>
public static class ObjectPoolExtensions
{
    public static SceneObject Spawn(this SceneObject prefab, Vector3 position, Quaternion rotation) =>
        ObjectPool.Spawn(prefab, position, rotation);

    public static SceneObject Spawn(this SceneObject prefab, Transform? parent = null) =>
        ObjectPool.Spawn(prefab, parent, null, null);

    public static void Recycle(this SceneObject obj) => ObjectPool.Recycle(obj);

    /// <summary>
    /// Recycles the component's whole object; a null component throws here, whereas a null object
    /// is ignored.
    /// </summary>
    public static void Recycle(this Component component) => ObjectPool.Recycle(component.SceneObject);
}
