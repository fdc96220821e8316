/*
 * Checks the helpers for scene objects, components, colours, byte counts and angles. The scene
 * tests build a small hierarchy, call a helper and read back names, parents, child counts or
 * component references; the others pass values to static functions and compare the results.
 * Membership of the "Engine" collection keeps xUnit from running this class in parallel with the
 * collection's other classes, which work on the same static engine state.
 */
using System.Numerics;
using Engine;

namespace Tarnel.Tests.Core;

[Collection("Engine")]
public sealed class SceneHelperTests : EngineTestBase
{

    public sealed class Marker : TarnelComponent
    {
        public int number;
        public string text = "";
        [NonSerialized] public int hidden;
    }

    [Fact]
    public void Hierarchy_paths_join_names_from_the_root()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        var c = new SceneObject("C");
        c.Transform.SetParent(b.Transform);

        Assert.Equal("A/B", b.GetHierarchyPath());
        Assert.Equal("A/B/C", c.GetHierarchyPath());
        Assert.Equal("A", a.GetHierarchyPath());
        // The helper is an extension method, so it can be called on a null reference, and it
        // answers null instead of throwing.
        Assert.Null(((SceneObject?)null).GetHierarchyPath());
    }

    [Fact]
    public void SetParent_resets_the_local_placement()
    {
        var parent = new SceneObject("p");
        // The parent stands off the origin so that local and world positions differ: local (1, 0,
        // 0) is (4, 3, 3) in the world. The child's scale and rotation are changed beforehand to
        // make their reset visible.
        parent.Transform.Position = new Vector3(3, 3, 3);
        var child = new SceneObject("c");
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);

        child.SetParent(parent.Transform, new Vector3(1, 0, 0));

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
    }

    [Fact]
    public void All_children_are_destroyed_at_once()
    {
        var parent = new SceneObject("p");
        for (int i = 0; i < 3; i++) new SceneObject("c" + i).Transform.SetParent(parent.Transform);
        // No frame runs before the count is read, so the children must leave the parent during the
        // call itself.
        parent.DestroyAllChilren();
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void Components_are_added_when_missing_and_copied_by_public_fields()
    {
        var a = new SceneObject("a");
        var m = a.AddOrGetComponent<Marker>();
        Assert.Same(m, a.AddOrGetComponent<Marker>());
        m.number = 7;
        m.text = "seven";

        var copy = new SceneObject("b").CopyComponent<Marker>(m);

        Assert.NotNull(copy);
        Assert.Equal(7, copy!.number);
        Assert.Equal("seven", copy.text);
        Assert.Null(new SceneObject("c").CopyComponent<Transform>(m));
    }

    [Fact]
    public void Components_in_children_are_found_depth_first_inactive_included()
    {
        var root = new SceneObject("root");
        var first = new SceneObject("first");
        first.Transform.SetParent(root.Transform);
        var deep = new SceneObject("deep");
        deep.Transform.SetParent(first.Transform);
        var deepMarker = deep.AddComponent<Marker>();
        var second = new SceneObject("second");
        second.Transform.SetParent(root.Transform);
        second.AddComponent<Marker>();
        // A breadth-first search would meet the marker on second before the one on deep, and a
        // search limited to active objects would skip the branch under first. Expecting deepMarker
        // rules out both.
        first.SetActive(false);

        Assert.Same(deepMarker, EngineUtilities.GetComponentInChildren<Marker>(root.Transform));
        Assert.Null(EngineUtilities.GetComponentInChildren<Collider>(root.Transform));
    }

    /// <summary>
    /// Channels are scaled to 255 and cut, not rounded: 0.5 gives 127.5, hence 7F and not 80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.2f, "#FF7F00")]
    [InlineData(0f, 0f, 0f, 1f, "#000000")]
    [InlineData(1f, 1f, 1f, 0f, "#FFFFFF")]
    public void Colours_become_hexadecimal_without_alpha(float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, ColorUtil.ColorToHex(new Color(r, g, b, a)));
    }

    [Fact]
    public void Hexadecimal_texts_become_opaque_colours()
    {
        Assert.Equal(new Color(1, 0, 0, 1), ColorUtil.HexToColor("ff0000"));
        Assert.Equal(new Color(0, 1, 0, 1), ColorUtil.HexToColor("#00FF00"));
        Assert.Equal("Color not valid", Assert.ThrowsAny<Exception>(() => ColorUtil.HexToColor("#12345")).Message);
        Assert.ThrowsAny<FormatException>(() => ColorUtil.HexToColor("zz0000"));
        Assert.Equal("<color=#FF0000>Title</color>", ColorUtil.GetTextColor(Color.Red, "Title"));
    }

    /// <summary>
    /// The next unit starts before 1024 is reached: 999 stays in bytes, but 1023 without decimals
    /// is shown as 1023 / 1024 = 0.999, rounded to 1 KB. The sign is kept, and long.MinValue has to
    /// work although a long cannot hold its positive counterpart.
    /// </summary>
    [Theory]
    [InlineData(999L, 1, "999.0 bytes")]
    [InlineData(1536L, 1, "1.5 KB")]
    [InlineData(1048576L, 1, "1.0 MB")]
    [InlineData(-2048L, 3, "-2.0 KB")]
    [InlineData(1023L, 0, "1 KB")]
    [InlineData(0L, 2, "0.00 bytes")]
    [InlineData(long.MaxValue, 1, "8.0 EB")]
    [InlineData(long.MinValue, 1, "-8.0 EB")]
    public void Byte_counts_get_units(long value, int places, string expected)
    {
        Assert.Equal(expected, Utilities.SizeSuffix(value, places));
    }

    /// <summary>
    /// -400 gains one turn and becomes -40. 200 is within one turn, so it is left alone and clamps
    /// to 90; -10 is not turned into 350, so it clamps to 0 and not to 90.
    /// </summary>
    [Theory]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(400f, 0f, 90f, 40f)]
    [InlineData(200f, 0f, 90f, 90f)]
    [InlineData(-10f, 0f, 90f, 0f)]
    public void Angles_wrap_once_then_clamp(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, EngineUtilities.ClampAngle(angle, min, max), 4);
    }
}
