/*
 * Keeps the text field and the dialog's Input in step, so that validation sees what is typed.
 * Confirm hands over the text and close hands over null, each before hiding; hiding by the back
 * key alone calls no ButtonClick.
 */
using Engine.UI;

namespace Tarnel;

/// <summary>The input popup: title, label, a text field written to the dialog's input, close and confirm (validated).</summary>
[Resource("PopupInput")]
public sealed class PopupInputView : PopupBaseView<PopupInputView, DialogInput>
{
    public Label? lblTitle;
    public Label? lblLabel;
    public InputField? lblInput;
    public GUIButton? btnClose;
    public GUIButton? btnConfim;

    protected override void Awake()
    {
        // The dialog is read when the text changes, not when the listener is added, since Awake
        // may run before Show has set it.
        if (lblInput) lblInput!.OnValueChanged.AddListener(text => { if (dialog != null) dialog.Input.Value = text; });
    }

    public override void SetData()
    {
        var d = dialog;
        if (d == null) return;
        if (lblTitle) lblTitle!.Text = d.Title;
        if (lblLabel) lblLabel!.Text = d.Label;
        if (lblInput)
        {
            lblInput!.Text = d.DefaultValue;
            // Read back from the field, so Input holds the text the field actually kept.
            d.Input.Value = lblInput.Text;
        }
        if (btnConfim)
        {
            btnConfim!.SetCaption(d.ButtonName(true));
            btnConfim.onClick = () =>
            {
                // By default this compares the length of Input with MinLength: with 3, "ab" keeps
                // the popup open and "abc" passes.
                if (!d.IsValid()) return;
                Call(d.ButtonClick, lblInput ? lblInput!.Text : d.Input.Value);
                Hide();
            };
        }
        if (btnClose)
        {
            btnClose!.SetVisible(!d.IsRequired);
            btnClose.onClick = () =>
            {
                Call(d.ButtonClick, null);
                Hide();
            };
        }
    }

    public override PopupBaseView<PopupInputView, DialogInput> Show(DialogInput dialogData)
    {
        var r = base.Show(dialogData);
        // The popup may already be gone after the base call, hence the IsAlive check.
        if (lblInput && IsAlive) lblInput!.Focus();
        return r;
    }
}
