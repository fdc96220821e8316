using Engine;

namespace Tarnel;

/// <summary>A tab strip: exactly one tab active, chosen by a click or by writing <see cref="tabIndex"/>.</summary>
public sealed class GUITabController : Component
{
    public GUITabButton[] tabs = Array.Empty<GUITabButton>();
    [NonSerialized] public DataBind<int> tabIndex = new(0);
    [NonSerialized] public string selectedValue = "";
    [NonSerialized] public GUITabButton? tabActive;

    protected override void OnCloned(Component original) => tabIndex = new DataBind<int>(0);

    protected override void Awake()
    {
        foreach (var tab in tabs)
        {
            if (!tab) continue;
            tab.OnTabDeactive();
            GUIButton.AddClick(tab.SceneObject, OnTabClicked);
        }
        tabIndex.Subscribe(OnTabChanged);
    }

    private void OnTabClicked(SceneObject obj)
    {
        int index = Array.FindIndex(tabs, t => t && t.SceneObject == obj);
        if (index >= 0) tabIndex.Value = index;
    }

    private void OnTabChanged(int index)
    {
        if (index < 0 || index >= tabs.Length) return;
        if (tabActive) tabActive!.OnTabDeactive();
        tabActive = tabs[index];
        selectedValue = tabActive.tabParam;
        tabActive.OnTabActive();
    }

    /// <summary>Shows or hides tab <paramref name="index"/>'s button, in its inactive look; the selection stays.</summary>
    public void SetActiveTab(int index, bool value)
    {
        if (index < 0 || index >= tabs.Length) return;
        tabs[index].OnTabDeactive();
        tabs[index].SceneObject.SetActive(value);
    }
}
