using Engine;
using Engine.UI;

namespace Tarnel;

/// <summary>
/// Sits beside the engine's UI button and gives it a caption, an enable switch, a visibility switch and click
/// callbacks: the subscribers (<see cref="AddClick"/>) in the order they were added, then <see cref="TarnelButtonBase.onClick"/>.
/// </summary>
[RequireComponent(typeof(Button))]
public abstract class TarnelButton<T> : TarnelButtonBase where T : TarnelButton<T>, new()
{
    protected override void Awake()
    {
        _btn = GetComponent<Button>();
        _btn?.OnClick.AddListener(OnButtonClick);
        SetEnable(isEnable);
    }

    public static void AddClick(SceneObject go, OnClickDelegate onClickDelegate) => go.AddOrGetComponent<T>()._onCClick.Add(onClickDelegate);

    public static void RemoveClick(SceneObject go, OnClickDelegate onClickDelegate) => go.AddOrGetComponent<T>()._onCClick.Remove(onClickDelegate);
}
