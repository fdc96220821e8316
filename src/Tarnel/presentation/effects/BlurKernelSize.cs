/*
 * Selects the blur's pass pair: EffectBlurBase.PassBase maps these to 0, 2 and 4.
 */
namespace Tarnel;

public enum BlurKernelSize
{
    Small = 0,
    Medium = 1,
    Big = 2,
}
