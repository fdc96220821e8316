using Engine;
using Engine.UI;
using Tarnel;

namespace Game.Shell;

/// <summary>The dark backdrop of a panel: fades in to 75 % black whenever its object becomes active, also while the game is paused.</summary>
public sealed class CompleteScreen : TarnelComponent
{
    public Image? bgImg;

    protected override void OnEnable()
    {
        if (bgImg == null) return;
        var img = bgImg;
        img.Color = new Color(0, 0, 0, 0);
        // unscaled: the pause panel opens with the game's time stopped
        Tween.Value(this, 0f, 0.75f, 0.5f, a => { if (img.IsAlive) img.Color = new Color(0, 0, 0, a); }).SetUnscaled();
    }
}
