/*
 * Passes colour grading values to the lit and batch shaders so meshes and batched quads are graded
 * alike. SetGrading blends the volume's settings by its weight, then writes them through uniform
 * locations that GradeLocations looked up for each shader.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RTexture = Raylib_cs.Texture2D;
using EColor = Engine.Mathematics.Color;

namespace Engine.Raylib;

// Colour grading: the post-processing volume's values set on both shaders before a camera draws.
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// The order must match the sat, toe and filter tuple that the static SetGrading takes.
    /// </summary>
    private static (int, int, int) GradeLocations(Shader s) =>
        (RL.GetShaderLocation(s, "gradeSaturation"), RL.GetShaderLocation(s, "gradeToe"), RL.GetShaderLocation(s, "gradeFilter"));

    /// <summary>Sets the grading of the coming camera on both shaders (neutral without a volume).</summary>
    private void SetGrading(PostProcessVolume? volume)
    {
        // These neutral values are written too when no grading applies, which clears what an
        // earlier camera left in the shaders.
        float sat = 1f, toe = 0f;
        var filter = Vector3.One;
        if (volume != null && volume.ColorGrading.Enabled)
        {
            var g = volume.ColorGrading;
            float weight = Math.Clamp(volume.Weight, 0f, 1f);
            // Saturation is in percent around zero: -50 at weight 0.5 gives 1 - 0.5 * 0.5 = 0.75.
            sat = 1f + g.Saturation / 100f * weight;
            toe = g.ToeStrength * weight;
            var f = EColor.Lerp(EColor.White, g.ColorFilter, weight);
            filter = new Vector3(f.R, f.G, f.B);
        }
        SetGrading(_lit, _litGrade, sat, toe, filter);
        SetGrading(_batch, _batchGrade, sat, toe, filter);
    }

    private static void SetGrading(Shader shader, (int sat, int toe, int filter) locs, float sat, float toe, Vector3 filter)
    {
        RL.SetShaderValue(shader, locs.sat, sat, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locs.toe, toe, ShaderUniformDataType.Float);
        RL.SetShaderValue(shader, locs.filter, filter, ShaderUniformDataType.Vec3);
    }
}
