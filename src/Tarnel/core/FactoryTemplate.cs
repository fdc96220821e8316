/*
 * Turns a class's attribute into a ready component: GetInstance spawns the template, finds or adds
 * the component, then names, parents and places the object before calling InitObject. Subclasses
 * steer this through GetParent and InitObject, and GetParent runs before placement and
 * initialisation.
 */
using System.Reflection;
using Engine;

namespace Tarnel;

/// <summary>A component spawned through the object pool from the template its <see cref="FactoryTemplateAttribute"/> names.</summary>
public abstract class FactoryTemplate<T> : TarnelComponent where T : FactoryTemplate<T>, new()
{
    protected virtual Transform? GetParent() => null;

    protected virtual void InitObject() { }

    /// <summary>A new spawned instance; null when the class has no attribute or spawning failed.</summary>
    public static T? GetInstance()
    {
        // The attribute is read from the exact class; one on a base class does not count.
        var attr = typeof(T).GetCustomAttribute<FactoryTemplateAttribute>(inherit: false);
        if (attr == null) return null;
        T? component = null;
        try
        {
            var obj = ObjectPool.Spawn(attr.ResourcePath)
                ?? throw new InvalidOperationException($"No template is stored at '{attr.ResourcePath}'.");
            component = obj.GetComponent<T>() ?? obj.AddComponent<T>();
            obj.Name = string.IsNullOrEmpty(attr.Name) ? typeof(T).Name : attr.Name;
            var parent = component.GetParent();
            if (parent) obj.SetParent(parent!);
            // Scale and position are local to the parent, so they are set after parenting.
            if (attr.IsNeedUpdate)
            {
                obj.Transform.LocalScale = attr.Scale;
                obj.Transform.LocalPosition = attr.Position;
            }
            component.InitObject();
        }
        catch (Exception e)
        {
            // A failure after the component was obtained still returns it, with the remaining
            // steps skipped.
            Log.Error($"[FactoryTemplate] Instantiate template '{attr.ResourcePath}' failed: " + e.Message + "\n" + e.StackTrace);
        }
        return component;
    }
}
