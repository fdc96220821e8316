using Engine.UI;
using MVC;
using Tarnel;

namespace Game.Shell;

/// <summary>The licence texts of the libraries and assets the game ships, in a scroll area.</summary>
[Resource(TemplateName)]
public sealed class LicensePanel : BaseView
{
    public const string TemplateName = "LicensePanel";

    public GUIButton? btnClose;
    public ScrollView? _scrollRect;

    public override bool IsDestroyOnHide => false;

    protected override void Start()
    {
        if (btnClose != null) btnClose.onClick = Hide;
        if (_scrollRect != null) _scrollRect.VerticalNormalizedPosition = 1;
        Backable.Subscribe(SceneObject, Hide, true);
    }

    public override bool DoHideAndRemove()
    {
        if (IsAlive) SceneObject.SetActive(false);
        return false;
    }
}
