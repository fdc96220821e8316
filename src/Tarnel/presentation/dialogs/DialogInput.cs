namespace Tarnel;

/// <summary>A text prompt with a "Done" button, valid once the text has <see cref="MinLength"/> characters.</summary>
public class DialogInput : DialogBase
{
    public DialogInput(string title, string label, string defaltValue, Action<object?>? callback) : base(callback)
    {
        Title = title;
        Label = label ?? "";
        DefaultValue = defaltValue ?? "";
    }

    public string Label { get; set; }
    public string DefaultValue { get; set; }
    public int MinLength { get; set; }

    /// <summary>The text entered so far.</summary>
    public DataBind<string> Input { get; } = new("");

    public override string GetButtonName(object index) => "Done";

    public override bool IsValidation() => (Input.Value ?? "").Length >= MinLength;
}
