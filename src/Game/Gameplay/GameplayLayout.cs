using System.Numerics;

namespace Game.Gameplay;

/// <summary>
/// Where things stand in the gameplay scene and the game's own tuning of it: the grid, the hand, the camera, the
/// ball, the rims and the throw's timing. The builders read it, and so do the gameplay components that aim. The 3x3
/// grid leans back as it rises, so a ball falling into a lower net passes in front of the nets above it; the hand
/// throws from below the view's centre line.
/// </summary>
public static class GameplayLayout
{
    public const float ColumnSpacing = 1.0f;
    public static readonly float[] RowHeights = [2.9f, 2.0f, 1.1f];
    public static readonly float[] RowDepths = [-0.5f, 0f, 0.5f];

    /// <summary>Where a ball is held before a throw.</summary>
    public static readonly Vector3 BallInHand = new(0, 0.75f, 3.3f);

    public static readonly Vector3 CameraPosition = new(0, 1.0f, 4.8f);
    public static readonly Vector3 CameraLookAt = new(0, 1.42f, 0f);
    public const float CameraFieldOfView = 64f;

    public const float BallRadius = 0.15f;
    /// <summary>
    /// Sets the strength each row needs: the top row's nets take a throw at the clamp (about 1.18 to 1.22 scores),
    /// the middle row about 1.05 and the bottom row about 0.9; a throw scores within a few percent of that.
    /// </summary>
    public const float BallMass = 5.75f;
    public const float RimRadius = 0.3f;
    public const float RimTube = 0.022f;

    /// <summary>Seconds into the hand's throw animation when the ball leaves the hand, and when the throw ends.</summary>
    public const float ReleaseTime = 0.1f;
    public const float ThrowLength = 0.27f;

    /// <summary>Below this the balls come to rest.</summary>
    public const float FloorHeight = -1.5f;

    /// <summary>Top of the ropes, above the view.</summary>
    public const float RopeTop = 6f;

    /// <summary>The grid position of a location.</summary>
    public static Vector3 Grid(LOCATION_TYPE location)
    {
        int l = (int)location;
        int column = l % 3, row = l / 3;
        return new Vector3((column - 1) * ColumnSpacing, RowHeights[row], RowDepths[row]);
    }

    /// <summary>Column (1..3) and row (1..3) of a location.</summary>
    public static (int column, int row) Cell(LOCATION_TYPE location) => ((int)location % 3 + 1, (int)location / 3 + 1);
}
