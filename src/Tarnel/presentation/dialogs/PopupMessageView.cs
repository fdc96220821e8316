/*
 * Fills the labels and the single button from the dialog; pressing it calls ButtonClick with null
 * and then hides the popup.
 */
using Engine.UI;

namespace Tarnel;

/// <summary>The message popup: title, content and a close button.</summary>
[Resource("PopupMessage")]
public sealed class PopupMessageView : PopupBaseView<PopupMessageView, DialogMessage>
{
    public Label? lblTitle;
    public Label? lblContent;
    public GUIButton? btnClose;

    public override void SetData()
    {
        var d = dialog;
        if (d == null) return;
        // An empty title leaves the label's existing text in place.
        if (lblTitle && !string.IsNullOrEmpty(d.Title)) lblTitle!.Text = d.Title;
        if (lblContent) lblContent!.Text = d.Content;
        if (btnClose)
        {
            // The 0 is only an argument for ButtonName; DialogMessage's own caption ignores it.
            btnClose!.SetCaption(d.ButtonName(0));
            btnClose.onClick = () =>
            {
                Call(d.ButtonClick, null);
                Hide();
            };
        }
    }
}
