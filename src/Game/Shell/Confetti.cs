/*
 * Animates a fixed pool of coloured panels as falling confetti. The first OnEnable builds the
 * pool, and each OnEnable relaunches it through Launch; Update then moves, turns and squeezes the
 * pieces and relaunches those that leave the bottom. Positions use a layout 1080 units wide with y
 * growing downwards.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tarnel;

namespace Game.Shell;

/// <summary>Paper confetti falling over its element while it is shown: bright pieces that tumble, sway and recycle.</summary>
public sealed class Confetti : TarnelComponent
{
    public int count = 70;

    private static readonly Color[] Palette =
    {
        new(1f, 0.32f, 0.36f), new(1f, 0.82f, 0.2f), new(0.3f, 0.72f, 1f), new(0.45f, 0.88f, 0.42f), new(0.85f, 0.45f, 1f),
    };

    private sealed class Piece
    {
        public Image Image = null!;
        public Vector2 Pos, Vel;
        public float Spin, Phase;
    }

    [NonSerialized] private readonly List<Piece> _pieces = new();
    /// <summary>
    /// The fixed seed makes the pieces follow the same random sequence for each new component.
    /// </summary>
    [NonSerialized] private readonly Random _random = new(7);

    protected override void OnEnable()
    {
        if (_pieces.Count == 0)
        {
            for (int i = 0; i < count; i++)
            {
                var img = UiFactory.Panel("Piece" + i, Transform, new Vector2(22, 34), Palette[i % Palette.Length], 4);
                img.RaycastTarget = false;
                // Sizes cycle by index: piece 5 is 18 + 2 * 6 = 30 wide and 28 + 1 * 5 = 33 high.
                img.LayoutRect.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18 + i % 3 * 6, 28 + i % 4 * 5));
                _pieces.Add(new Piece { Image = img });
            }
        }
        foreach (var p in _pieces) Launch(p, initial: true);
    }

    private void Launch(Piece p, bool initial)
    {
        // The first launch spreads pieces up to 900 units above the top so they arrive staggered;
        // relaunches start closer.
        p.Pos = new Vector2(Range(_random, 0f, 1080f), initial ? Range(_random, -900f, -40f) : Range(_random, -200f, -40f));
        p.Vel = new Vector2(Range(_random, -60f, 60f), Range(_random, 220f, 420f));
        p.Spin = Range(_random, -360f, 360f);
        p.Phase = Range(_random, 0f, 6.28f);
    }

    private static float Range(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    protected override void Update()
    {
        // Unscaled time keeps the paper falling while the game's time is stopped.
        float dt = Time.UnscaledDeltaTime;
        // Screen height in layout units: 1080 by 2160 pixels gives 2160, and 540 by 960 gives
        // 1920.
        float height = Screen.Width > 0 ? 1080f * Screen.Height / Screen.Width : 1920f;
        foreach (var p in _pieces)
        {
            if (!p.Image.IsAlive) continue;
            p.Phase += dt * 3;
            p.Pos += new Vector2(p.Vel.X + MathF.Sin(p.Phase) * 80, p.Vel.Y) * dt;
            if (p.Pos.Y > height + 60) Launch(p, initial: false);
            p.Image.LayoutRect.AnchoredPosition = p.Pos;
            var e = p.Image.Transform.LocalEulerAngles;
            p.Image.Transform.LocalEulerAngles = new Vector3(0, 0, (e.Z + p.Spin * dt) % 360);
            // The width swings between 0.3 and 1 with the phase, which looks like paper turning
            // over and never makes it vanish.
            p.Image.Transform.LocalScale = new Vector3(MathF.Abs(MathF.Cos(p.Phase)) * 0.7f + 0.3f, 1, 1);
        }
    }
}
