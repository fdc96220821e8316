namespace Tarnel;

/// <summary>The button of every screen, panel and popup.</summary>
public sealed class GUIButton : TarnelButton<GUIButton>
{
    protected override void Awake() => base.Awake();
}
