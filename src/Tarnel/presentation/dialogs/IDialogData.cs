namespace Tarnel;

/// <summary>A dialog as plain data: texts, the button callback and captions, queueing and back handling.</summary>
public interface IDialogData
{
    string Title { get; set; }
    string Content { get; set; }
    Action<object?>? ButtonClick { get; set; }
    Func<object, string> ButtonName { get; set; }
    int Priority { get; set; }
    Action? OnDestroy { get; set; }
    Action? OnBack { get; set; }
    bool IsInQueue { get; set; }
    bool IsRequired { get; set; }
    Func<bool> IsValid { get; set; }
    void ShowDialog();
}
