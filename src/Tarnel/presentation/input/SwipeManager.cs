using System.Numerics;
using Engine;

namespace Tarnel;

/// <summary>
/// Classifies a finished swipe into one of four directions (within 30 degrees of an axis; screen y grows
/// downwards, so a swipe towards the top of the screen is <see cref="Swipe.Up"/>). Desktop platforms read the
/// pointer (any length), phones the first touch (at least <see cref="MinSwipeLength"/> pixels).
/// </summary>
public sealed class SwipeManager : Singleton<SwipeManager>
{
    [NonSerialized] public List<Action<Swipe, Vector2, Vector2>> onSwipeEvent = new();
    [NonSerialized] private Swipe _lastSwipeDirection = Swipe.None;
    [NonSerialized] public Vector2 firstPressPos;
    [NonSerialized] public Vector2 currentSwipe;

    public float MinSwipeLength { get; set; } = 200;

    public Swipe LastSwipeDirection => _lastSwipeDirection;

    protected override void Update()
    {
        var platform = TarnelApplication.Setting.Platform;
        // phones read touches, everything else the pointer
        if (platform is EPlatform.iOS or EPlatform.Android or EPlatform.WindowPhone) DetectSwipeMobile();
        else DetectSwipeEditor();
    }

    /// <summary>The direction of a normalised swipe vector in screen axes (y down), or none between the ranges.</summary>
    public static Swipe Classify(Vector2 v)
    {
        // screen y grows downwards: flip it so "up" means towards the top of the screen
        float x = v.X, y = -v.Y;
        if (y > 0 && x > -0.5f && x < 0.5f) return Swipe.Up;
        if (y < 0 && x > -0.5f && x < 0.5f) return Swipe.Down;
        if (y > -0.5f && y < 0.5f && x < 0) return Swipe.Left;
        if (y > -0.5f && y < 0.5f && x > 0) return Swipe.Right;
        return Swipe.None;
    }

    public void DetectSwipeEditor()
    {
        if (Input.GetMouseButtonDown(0)) firstPressPos = Input.MousePosition;
        if (!Input.GetMouseButtonUp(0)) return;
        var d = Input.MousePosition - firstPressPos;
        currentSwipe = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
        var dir = Classify(currentSwipe);
        if (dir == Swipe.None) return;
        _lastSwipeDirection = dir;
        Raise(dir, firstPressPos, Input.MousePosition);
    }

    public void DetectSwipeMobile()
    {
        if (Input.TouchCount == 0)
        {
            _lastSwipeDirection = Swipe.None;
            return;
        }
        var t = Input.GetTouch(0);
        if (t.Phase == TouchPhase.Began) firstPressPos = t.Position;
        if (t.Phase != TouchPhase.Ended) return;
        currentSwipe = t.Position - firstPressPos;
        if (currentSwipe.Length() < MinSwipeLength)
        {
            _lastSwipeDirection = Swipe.None;
            return;
        }
        currentSwipe = Vector2.Normalize(currentSwipe);
        var dir = Classify(currentSwipe);
        if (dir == Swipe.None) return;
        _lastSwipeDirection = dir;
        Raise(dir, firstPressPos, t.Position);
    }

    private void Raise(Swipe dir, Vector2 from, Vector2 to)
    {
        foreach (var h in onSwipeEvent.ToArray())
        {
            try { h(dir, from, to); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
