using System.Numerics;

namespace Game.Gameplay;

/// <summary>Points on a Bezier curve.</summary>
public static class CurverSmoother
{
    /// <summary>
    /// count x round(max(smoothness, 1)) points on the Bezier curve of <paramref name="arrayToCurve"/>, at evenly
    /// spaced parameters from 0 to 1 (de Casteljau).
    /// </summary>
    public static Vector3[] MakeSmoothCurve(Vector3[] arrayToCurve, float smoothness)
    {
        ArgumentNullException.ThrowIfNull(arrayToCurve);
        int count = arrayToCurve.Length;
        if (count == 0) return [];
        int n = count * (int)MathF.Round(MathF.Max(smoothness, 1f), MidpointRounding.AwayFromZero);
        var result = new Vector3[n];
        var work = new Vector3[count];
        for (int i = 0; i < n; i++)
        {
            float t = n == 1 ? 0f : i / (float)(n - 1);
            Array.Copy(arrayToCurve, work, count);
            for (int level = count - 1; level > 0; level--)
                for (int j = 0; j < level; j++)
                    work[j] = Vector3.Lerp(work[j], work[j + 1], t);
            result[i] = work[0];
        }
        return result;
    }
}
