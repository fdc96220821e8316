/*
 * Checks the camera's mapping between world and screen, its choice of main camera, its draw order
 * and its setter guards. MakeCamera places a camera and aims it; most tests look down -Z from the
 * origin so that expected pixels can be worked out by hand. Screen points are in a 1080 × 1920
 * canvas, with depth in Z. Camera.Main and RenderRegistry see cameras across the scene, so these
 * tests depend on no camera being left over from an earlier one.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class CameraTests : EngineTestBase
{

    /// <summary>
    /// The tag defaults to the main camera's, so a test that needs an ordinary camera has to pass
    /// another one.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, string tag = Camera.MainCameraTag)
    {
        var o = new SceneObject("Camera") { Tag = tag };
        var cam = o.AddComponent<Camera>();
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(3f, 2f, -5f, false)]
    [InlineData(-4f, 6f, -20f, false)]
    [InlineData(0.5f, -1f, -0.5f, false)]
    [InlineData(3f, 2f, -5f, true)]
    [InlineData(-4f, 6f, -20f, true)]
    public void World_to_screen_and_back_round_trips(float x, float y, float z, bool orthographic)
    {
        var cam = MakeCamera(new Vector3(0, 1, 2), new Vector3(0.5f, 2, -10));
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 4;
        var world = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(screen);
        // The inverse works because the screen point carries its depth in Z. X and Y alone would
        // fix only a ray, not a point.
        var back = cam.ScreenToWorldPoint(screen);

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        // the point lies on the ray through its screen position
        var toPoint = world - ray.Origin;
        // The projection of the offset onto the ray. Using it as the distance for GetPoint holds
        // only if the direction has unit length, so a direction that is not normalised fails here
        // too.
        var along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
    }

    [Fact]
    public void Screen_space_is_the_reference_canvas_with_the_origin_top_left()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, -1));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, -5));
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);
        Assert.Equal(5f, centre.Z, 3);

        var above = cam.WorldToScreenPoint(new Vector3(0, 1, -5));
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, -5));
        Assert.True(above.Y < centre.Y, "up in the world is up on the screen (smaller y)");
        Assert.True(right.X > centre.X);

        var ray = cam.ScreenPointToRay(new Vector2(540, 960));
        Assert.True(Vector3.Distance(ray.Direction, -Vector3.UnitZ) < 1e-5f);
        // The camera is at the origin facing -Z, so the negated Z of the ray's origin is its
        // distance ahead: rays start on the near plane, not at the camera.
        Assert.Equal(cam.NearClipPlane, -ray.Origin.Z, 4);
    }

    [Fact]
    public void Top_edge_of_the_view_follows_the_field_of_view()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, -1));
        cam.FieldOfView = 90f;
        // at distance 1 the half-height is tan(45°) = 1
        var top = cam.WorldToScreenPoint(new Vector3(0, 1, -1));
        Assert.Equal(0f, top.Y, 2);
        // Pixel y = 0 is the top edge, so the angle between this ray and the view axis is half the
        // vertical field of view: 90 / 2 = 45 degrees.
        var ray = cam.ScreenPointToRay(new Vector2(540, 0));
        Assert.Equal(45f, MathF.Acos(Vector3.Dot(ray.Direction, -Vector3.UnitZ)) * 180f / MathF.PI, 2);
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, -1));
        cam.Orthographic = true;
        cam.OrthographicSize = 2;
        // The two points lie at depths 50 and 3 yet land exactly on the top and bottom edges,
        // because distance does not scale an orthographic view.
        Assert.Equal(0f, cam.WorldToScreenPoint(new Vector3(0, 2, -50)).Y, 2);
        Assert.Equal(1920f, cam.WorldToScreenPoint(new Vector3(0, -2, -3)).Y, 2);
        var ray = cam.ScreenPointToRay(new Vector2(0, 960));
        Assert.True(Vector3.Distance(ray.Direction, -Vector3.UnitZ) < 1e-5f);
        // Half the width is half the height times the aspect: 2 * 1080 / 1920 = 1.125, so the left
        // edge's ray starts at x = -1.125. Orthographic rays differ in origin, not in direction.
        Assert.Equal(-2f * 1080 / 1920, ray.Origin.X, 3);
    }

    [Fact]
    public void Viewport_rect_offsets_screen_points()
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, -1));
        cam.Rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        var p = cam.WorldToScreenPoint(new Vector3(0, 0, -3));
        // The rect starts at half the canvas and covers half of it, so its centre is 540 + 270 =
        // 810 across and 960 + 480 = 1440 down. Its y counts from the top; counted from the
        // bottom, the result would be 480.
        Assert.Equal(810f, p.X, 2);
        Assert.Equal(1440f, p.Y, 2);
        Assert.True(Vector3.Distance(cam.ScreenPointToRay(new Vector2(810, 1440)).Direction, -Vector3.UnitZ) < 1e-5f);
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_MainCamera_else_the_first()
    {
        Assert.Null(Camera.Main);
        var first = MakeCamera(Vector3.Zero, -Vector3.UnitZ, tag: "Untagged");
        Assert.Same(first, Camera.Main);
        var tagged = MakeCamera(Vector3.One, -Vector3.UnitZ);
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        // Destroyed at once, so the next line already sees it gone. Only the disabled tagged
        // camera is left, and null shows that a disabled camera is not used even as a last resort.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Cameras_sort_by_depth_and_culling_mask_selects_layers()
    {
        // Created before the main camera but given a greater depth, so the expected order can come
        // only from sorting by depth, not from creation order.
        var overlay = MakeCamera(Vector3.Zero, -Vector3.UnitZ, "Untagged");
        overlay.Depth = 1;
        overlay.CullingMask = 1 << 5;
        var main = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        var sorted = new List<Camera>();
        RenderRegistry.SortedCameras(sorted);
        Assert.Equal([main, overlay], sorted);
        Assert.True(overlay.SeesLayer(5));
        Assert.False(overlay.SeesLayer(0));
        Assert.True(main.SeesLayer(31));
    }

    [Fact]
    public void Bad_clip_planes_and_field_of_view_are_refused()
    {
        var cam = MakeCamera(Vector3.Zero, -Vector3.UnitZ);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.FieldOfView = 0);
        // NaN needs its own case: every ordered comparison with it is false, so a plain "value <=
        // 0" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.FieldOfView = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.NearClipPlane = -1);
        // The refused values must leave the earlier one, here the default of 60, in place.
        Assert.Equal(60f, cam.FieldOfView);
    }
}
