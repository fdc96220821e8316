/*
 * Flips the volume between two looks on each press, reading the current look from the saturation
 * itself, with no flag of its own.
 */
using Engine;

namespace Game.Samples;

/// <summary>The G key turns the colour grading grey and back.</summary>
public sealed class DemoGreyKey : Component
{
    public PostProcessVolume? Volume;
    public float Colourful = 10f;

    public bool IsGrey => Volume != null && Volume.ColorGrading.Saturation <= -100f;

    protected override void Update()
    {
        if (Volume == null || !Input.GetKeyDown(KeyCode.G)) return;
        Volume.ColorGrading.Saturation = IsGrey ? Colourful : -100f;
        // IsGrey already reflects the line above: turning grey gives 0.5, turning back gives 0.
        Volume.ColorGrading.ToeStrength = IsGrey ? 0.5f : 0f;
    }
}
