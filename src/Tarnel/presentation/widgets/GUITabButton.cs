using Engine;
using Engine.UI;

namespace Tarnel;

/// <summary>One tab of a strip: its look when selected or not, the page it shows and the value it stands for.</summary>
public sealed class GUITabButton : Component
{
    public Color colorSelected = Color.White;
    public Color colorNonSelect = new(0.8f, 0.8f, 0.8f);
    public Transform? tabTransform;
    public string tabParam = "";

    /// <summary>The first label on the tab's object or its children.</summary>
    public Label? Label => GetComponentInChildren<Label>(includeInactive: true);

    public void OnTabActive()
    {
        if (Label is { } l) l.FontStyle = FontStyle.Bold;
        if (tabTransform) tabTransform!.SceneObject.SetActive(true);
        if (GetComponent<Image>() is { } img) img.Color = colorSelected;
    }

    public void OnTabDeactive()
    {
        if (Label is { } l) l.FontStyle = FontStyle.Normal;
        if (tabTransform) tabTransform!.SceneObject.SetActive(false);
        if (GetComponent<Image>() is { } img) img.Color = colorNonSelect;
    }
}
