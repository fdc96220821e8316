/*
 * Checks who owns a renderer's materials and how colour grading maps colours. Net builds a cube
 * renderer from a list of shared materials; reading Materials then gives instances that belong to
 * that renderer, so edits must not reach the shared list or other renderers. The grading tests
 * need no scene and call ColorGrading directly.
 */
namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class MaterialTests : EngineTestBase
{

    private static MeshRenderer Net(List<Material> shared)
    {
        var o = new SceneObject("Net");
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Cube();
        r.SharedMaterials = shared;
        return r;
    }

    [Fact]
    public void Materials_of_a_renderer_are_its_own_copies()
    {
        var shared = new List<Material> { new(Color.Red), new(Color.White), new(Color.White) };
        // Each renderer gets its own list but the same Material objects, so the separation checked
        // below has to come from copying the materials, not the list.
        var a = Net(new List<Material>(shared));
        var b = Net(new List<Material>(shared));
        var grey = new Color(0.435f, 0.435f, 0.435f, 1f);
        a.Materials[2].Color = grey;
        Assert.Equal(grey, a.Materials[2].Color);
        Assert.Equal(Color.White, b.Materials[2].Color);
        Assert.Equal(Color.White, shared[2].Color);
        // Repeated reads must return the same instance; a new copy per read would lose the colour
        // set above.
        Assert.Same(a.Materials[2], a.Materials[2]);
    }

    [Fact]
    public void Instantiated_renderers_start_from_the_template_and_diverge()
    {
        var template = Net([new Material(Color.Blue), new Material(Color.White), new Material(Color.White)]);
        // Edited before cloning, so the clone must start from the template's current materials,
        // not from the white one it was given.
        template.Materials[2].Color = Color.Yellow;
        var copy = EngineObject.Instantiate(template.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(template.Mesh, copy.Mesh);
        Assert.Equal(Color.Yellow, copy.Materials[2].Color);
        copy.Materials[2].Color = Color.Green;
        Assert.Equal(Color.Yellow, template.Materials[2].Color);
    }

    [Fact]
    public void Colour_target_drives_material_zero_and_sub_meshes_past_the_list_use_the_last()
    {
        var r = Net([new Material(Color.White), new Material(Color.Blue)]);
        IColorTarget target = r;
        target.Color = Color.Red;
        Assert.Equal(Color.Red, r.Materials[0].Color);
        // Index 5 is past the two entries, so it falls back to the last, index 1.
        Assert.Same(r.Materials[1], r.MaterialFor(5));
        Assert.True(new Material(new Color(1, 1, 1, 0.5f)).IsTransparent);
    }

    [Theory]
    [InlineData(-100f, 0f, 0.8f, 0.2f, 0.1f)]
    [InlineData(0f, 0f, 0.8f, 0.2f, 0.1f)]
    [InlineData(-100f, 0.5f, 0.3f, 0.6f, 0.9f)]
    public void Colour_grading_desaturates_and_deepens_shadows(float saturation, float toe, float r, float g, float b)
    {
        var grading = new ColorGrading { Saturation = saturation, ToeStrength = toe };
        var src = new Color(r, g, b);
        var c = grading.Apply(src);
        if (saturation <= -100f)
        {
            Assert.Equal(c.R, c.G, 4);
            Assert.Equal(c.G, c.B, 4);
        }
        // With no saturation change and no toe, grading must be an exact identity, with no
        // rounding tolerance.
        if (saturation == 0 && toe == 0) Assert.Equal(src, c);
        Assert.InRange(c.R, 0f, 1f);
    }

    [Fact]
    public void Toe_pulls_down_shadows_smoothly_and_keeps_order()
    {
        // Even at full strength the curve leaves 0.5 and 0.8 as they are; only darker values are
        // pulled down.
        Assert.Equal(0.5f, ColorGrading.Toe(0.5f, 1f), 5);
        Assert.Equal(0.8f, ColorGrading.Toe(0.8f, 1f), 5);
        Assert.True(ColorGrading.Toe(0.2f, 0.5f) < 0.2f);
        // Starts below any expected output, so the first sample passes and each later one is
        // compared with its predecessor.
        float prev = -1;
        for (int i = 0; i <= 100; i++)
        {
            float v = ColorGrading.Toe(i / 100f, 1f);
            Assert.True(v >= prev);
            prev = v;
        }
        // Out-of-range settings are corrected without throwing: -250 is clamped to -100 and NaN
        // becomes 0.
        var grading = new ColorGrading { Saturation = -250, ToeStrength = float.NaN };
        Assert.Equal(-100f, grading.Saturation);
        Assert.Equal(0f, grading.ToeStrength);
    }
}
