/*
 * SetData copies the dialog into the widgets and wires the buttons, skipping any widget that is
 * not assigned. An answer goes to ButtonClick first, then Hide leads to OnHide, which calls it
 * again with null: pressing Yes gives true, then null.
 */
using Engine.UI;

namespace Tarnel;

/// <summary>The confirm popup: Yes (validated), No and close; every hide ends with a call without value.</summary>
[Resource("PopupConfirm")]
public sealed class PopupConfirmView : PopupBaseView<PopupConfirmView, DialogConfirm>
{
    public Label? lblTitle;
    public Label? lblContent;
    public GUIButton? btnYes;
    public GUIButton? btnNo;
    public GUIButton? btnClose;

    public override void SetData()
    {
        var d = dialog;
        if (d == null) return;
        if (lblTitle && !string.IsNullOrEmpty(d.Title)) lblTitle!.Text = d.Title;
        if (lblContent) lblContent!.Text = d.Content;
        if (btnNo)
        {
            btnNo!.SetCaption(d.ButtonName(false));
            btnNo.onClick = () =>
            {
                Call(d.ButtonClick, false);
                Hide();
            };
        }
        if (btnYes)
        {
            btnYes!.SetCaption(d.ButtonName(true));
            btnYes.onClick = () =>
            {
                // A failed check leaves the popup open and reports nothing.
                if (!d.IsValid()) return;
                Call(d.ButtonClick, true);
                Hide();
            };
        }
        if (btnClose)
        {
            btnClose!.SetVisible(!d.IsRequired);
            // Hide alone is enough, because OnHide reports the null.
            btnClose.onClick = Hide;
        }
    }

    /// <summary>
    /// Runs after the dialog's OnDestroy, so for a queued dialog the next one may already have been
    /// requested.
    /// </summary>
    public override void OnHide() => Call(dialog?.ButtonClick, null);
}
