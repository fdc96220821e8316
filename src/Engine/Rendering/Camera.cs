using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Platform;
using Engine.PlayerInput;

namespace Engine.Rendering;

/// <summary>
/// A perspective (or orthographic) view of the scene. Screen points are logical pixels of the reference canvas
/// (<see cref="Screen.Width"/> × <see cref="Screen.Height"/>) with the origin at the top-left, as in <see cref="Input"/>;
/// <see cref="Rect"/> is the viewport as fractions of the screen, also from the top-left.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0 && value < 180)) throw new ArgumentOutOfRangeException(nameof(value), "The field of view is between 0 and 180 degrees.");
            _fieldOfView = value;
        }
    }

    public float NearClipPlane
    {
        get => _near;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The near plane is in front of the camera.");
            _near = value;
        }
    }

    public float FarClipPlane
    {
        get => _far;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The far plane is in front of the camera.");
            _far = value;
        }
    }

    /// <summary>Parallel projection: <see cref="OrthographicSize"/> is half the view's height in world units.</summary>
    public bool Orthographic { get; set; }

    public float OrthographicSize
    {
        get => _orthoSize;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The orthographic size is positive.");
            _orthoSize = value;
        }
    }
    private float _orthoSize = 5f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.78f, 0.9f, 1f, 1f);

    /// <summary>Cameras draw from the lowest depth up; a later camera draws over the earlier ones.</summary>
    public float Depth { get; set; }

    /// <summary>Layers of the objects this camera draws.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Viewport as fractions of the screen, from the top-left.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Applies the post-processing of the enabled <see cref="PostProcessVolume"/>s to this camera's picture.</summary>
    public bool PostProcessing { get; set; }

    /// <summary>Image passes applied to this camera's picture after it has drawn, in order (blur, cross-fade).</summary>
    [field: NonSerialized] public List<CameraPostPass> PostPasses { get; } = new();

    /// <summary>Viewport in screen pixels, from the top-left.</summary>
    public Rect PixelRect
    {
        get
        {
            var r = Rect;
            float x0 = Math.Clamp(r.X, 0, 1), y0 = Math.Clamp(r.Y, 0, 1);
            float x1 = Math.Clamp(r.X + r.Width, 0, 1), y1 = Math.Clamp(r.Y + r.Height, 0, 1);
            return new Rect(x0 * Screen.Width, y0 * Screen.Height, (x1 - x0) * Screen.Width, (y1 - y0) * Screen.Height);
        }
    }

    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height > 0 ? p.Width / p.Height : 1f;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when none.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = RenderRegistry.Cameras;
            foreach (var c in cams)
                if (c.Tag == MainCameraTag) return c;
            return cams.Count > 0 ? cams[0] : null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Cameras;

    /// <summary>World to camera space (row-vector convention; the camera looks down -Z). Scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space, OpenGL depth range (-1 .. 1), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = _near, fa = MathF.Max(_far, _near * 1.0001f);
            if (Orthographic)
            {
                float hh = _orthoSize, hw = _orthoSize * Aspect;
                return new Matrix4x4(
                    1 / hw, 0, 0, 0,
                    0, 1 / hh, 0, 0,
                    0, 0, -2 / (fa - n), 0,
                    0, 0, -(fa + n) / (fa - n), 1);
            }
            float f = 1f / MathF.Tan(_fieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fa + n) / (n - fa), -1,
                0, 0, 2 * fa * n / (n - fa), 0);
        }
    }

    /// <summary>Screen position of a world point: x, y in pixels from the top-left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var p = PixelRect;
        return new Vector3(p.X + v.X * p.Width, p.Y + (1 - v.Y) * p.Height, v.Z);
    }

    /// <summary>Viewport position: (0, 0) bottom-left to (1, 1) top-right, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, WorldToCameraMatrix);
        float depth = -cam.Z;
        var clip = Vector4.Transform(new Vector4(cam, 1), ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-12f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, depth);
    }

    /// <summary>World point at screen position (x, y) and z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (Orthographic) return ray.Origin + ray.Direction * (screen.Z - _near);
        var fwd = Transform.Forward;
        float cos = Vector3.Dot(ray.Direction, fwd);
        var camPos = Transform.Position;
        return camPos + ray.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>A ray from the near plane through the screen point (pixels from the top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var p = PixelRect;
        float vx = p.Width > 0 ? (screen.X - p.X) / p.Width : 0.5f;
        float vy = p.Height > 0 ? 1 - (screen.Y - p.Y) / p.Height : 0.5f;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var offset = new Vector3((vx * 2 - 1) * _orthoSize * Aspect, (vy * 2 - 1) * _orthoSize, -_near);
            return new Ray(Transform.Position + Vector3.Transform(offset, rot), Vector3.Transform(-Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        var dirCam = new Vector3((vx * 2 - 1) * t * Aspect, (vy * 2 - 1) * t, -1);
        var dir = Vector3.Normalize(Vector3.Transform(dirCam, rot));
        var origin = Transform.Position + Vector3.Transform(dirCam * _near, rot);
        return new Ray(origin, dir);
    }

    /// <summary>True when the camera draws objects on <paramref name="layer"/>.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    protected internal override void OnEnable() => RenderRegistry.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Remove(this);
    protected internal override void OnDestroy() => RenderRegistry.Remove(this);
}
