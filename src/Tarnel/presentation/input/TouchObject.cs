/*
 * Turns a press into calls on the scene object it hits. Update takes a screen point from the first
 * touch on phones or from mouse button 0 elsewhere, casts a ray through the camera, and gives up
 * for that frame when a stage yields nothing. On a hit it stores the object, calls the named
 * method on its components by reflection, then runs the listeners.
 */
using System.Reflection;
using Engine;

namespace Tarnel;

/// <summary>Finds the 3D object under a tap by a physics ray cast, calls its method named <see cref="TargetMethod"/> and raises <see cref="OnTouchObject"/>.</summary>
public sealed class TouchObject : Singleton<TouchObject>
{
    public Camera? targetCamera;
    public string methodName = "OnClick";
    [NonSerialized] public List<Action<SceneObject>> OnTouchObject = new();
    [NonSerialized] private SceneObject? lastTouch;

    public SceneObject? LastTouch => lastTouch;
    public Camera? TargetCamera { get => targetCamera; set => targetCamera = value; }
    /// <summary>
    /// Null becomes an empty name, which skips the method call but still lets the listeners run.
    /// </summary>
    public string TargetMethod { get => methodName; set => methodName = value ?? ""; }

    protected override void Update()
    {
        var platform = TarnelApplication.Setting.Platform;
        bool touchDevice = platform is EPlatform.iOS or EPlatform.Android or EPlatform.WindowPhone;
        System.Numerics.Vector2 point;
        if (touchDevice)
        {
            if (Input.TouchCount == 0) return;
            point = Input.GetTouch(0).Position;
        }
        else
        {
            if (!Input.GetMouseButtonDown(0)) return;
            point = Input.MousePosition;
        }
        // The main camera is kept once found, so a later change of Camera.Main has no effect while
        // this one stays valid.
        if (!targetCamera && Camera.Main is { } main) targetCamera = main;
        if (!targetCamera) return;
        if (!Physics.Raycast(targetCamera!.ScreenPointToRay(point), out var hit)) return;
        var obj = hit.Collider?.SceneObject;
        if (obj == null) return;
        lastTouch = obj;
        SendMessage(obj, methodName);
        // Iterates over a copy, so a listener may add or remove listeners during the call.
        foreach (var h in OnTouchObject.ToArray())
        {
            try { h(obj); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Calls the parameterless method <paramref name="method"/> on every component of <paramref name="obj"/> that has one.</summary>
    private static void SendMessage(SceneObject obj, string method)
    {
        if (string.IsNullOrEmpty(method)) return;
        foreach (var c in obj.Components.ToArray())
        {
            // Type.EmptyTypes picks the overload without parameters, so OnClick(int) alone is not
            // a match.
            var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m == null) continue;
            try { m.Invoke(c, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e); }
        }
    }
}
