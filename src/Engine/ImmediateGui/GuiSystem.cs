using Engine.Loop;
using Engine.Objects;
using Engine.Platform;

namespace Engine.ImmediateGui;

/// <summary>
/// Runs the GUI once per frame after LateUpdate: every enabled component that overrides
/// <see cref="Component.OnGUI"/> is called in a layout pass, then in a pass that handles input and draws.
/// Created when the first such component is enabled.
/// </summary>
public sealed class GuiSystem : EngineSystem
{
    private readonly List<Component> _drawers = new();

    internal GuiState State { get; } = new();

    public override int Order => 1000;

    /// <summary>The GUI drawn by the last frame.</summary>
    public GuiDrawList DrawList => State.Output;

    public override void LateUpdate()
    {
        _drawers.Clear();
        var all = EngineLoop.Components;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c._info.HasOnGUI && c._enabledActive && !c._destroyed && c._started) _drawers.Add(c);
        }
        var s = State;
        s.BeginFrame();
        var previous = Gui.Pass;
        Gui.Pass = s;
        try
        {
            RunPass(s, layout: true);
            RunPass(s, layout: false);
        }
        finally { Gui.Pass = previous; }
        s.EndFrame();
    }

    private void RunPass(GuiState s, bool layout)
    {
        s.BeginPass(layout);
        try
        {
            for (int i = 0; i < _drawers.Count; i++)
            {
                var c = _drawers[i];
                if (c._destroyed || !c._enabledActive) continue;
                s.BeginComponent(i);
                try { c.OnGUI(); }
                catch (Exception e) { Debug.LogException(e, c); }
                finally { s.EndComponent(); }
            }
        }
        finally { s.EndPass(); }
    }

    public override void Shutdown() => Gui.Pass = null;
}
