/*
 * Wires the panel's buttons to their actions and fills in the version label. Awake deals with the
 * debugger button alone, and Start with everything else. The web addresses are looked up in the
 * settings at each click, not stored here. Hiding only deactivates the object, so the panel and
 * its wiring stay for the next Show.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Services;
using MVC;
using Tarnel;

namespace Game.Shell;

/// <summary>The information panel: version label, privacy policy and ads information pages, licences.</summary>
[Resource(TemplateName)]
public sealed class PrivacyPanel : BaseView
{
    public const string TemplateName = "PrivacyPanel";
    /// <summary>Extra information keys of the settings holding the two web addresses.</summary>
    public const string PrivacyUrlKey = "PrivacyPolicyUrl";
    public const string AdsInfoUrlKey = "AdsInfoUrl";

    public GUIButton? btnClose;
    public GUIButton? btnOtherGame;
    public GUIButton? btnPrivacy;
    public GUIButton? btnLicense;
    public GUIButton? btnDebugger;
    public Label? lblVersion;

    public override bool IsDestroyOnHide => false;

    protected override void Awake()
    {
        if (btnDebugger == null) return;
        // Only debug builds show the button that opens the ads debugger.
        btnDebugger.SetVisible(Application.IsDebugBuild);
        btnDebugger.onClick = static () => ModuleHandler.Ads.ShowDebugger(typeof(ApplovinAds));
    }

    protected override void Start()
    {
        if (btnClose != null) btnClose.onClick = Hide;
        if (btnOtherGame != null) btnOtherGame.onClick = static () => SystemBrowser.Open(AppSetting.GetExtraInfo<string>(AdsInfoUrlKey));
        if (btnPrivacy != null) btnPrivacy.onClick = static () => SystemBrowser.Open(AppSetting.GetExtraInfo<string>(PrivacyUrlKey));
        // Opens the licences beside this panel under the same parent, or in the scene manager's
        // view container when the panel has none.
        if (btnLicense != null) btnLicense.onClick = () =>
            TnSceneManager.GetOrCreateView<LicensePanel>(Transform.Parent ?? TnSceneManager.GetInstance().ViewContainer)?.Show();
        // Version 1.2 with build 7 reads "v.1.2 (7)".
        if (lblVersion != null) lblVersion.Text = VersionText(AppSetting.Version, AppSetting.BuildNumber);
        // Backable gets the same Hide as the close button.
        Backable.Subscribe(SceneObject, Hide, true);
    }

    /// <summary>"v.{version} ({build})".</summary>
    public static string VersionText(string version, int build) => string.Format(CultureInfo.InvariantCulture, "v.{0} ({1})", version, build);

    public override bool DoHideAndRemove()
    {
        if (IsAlive) SceneObject.SetActive(false);
        return false;
    }
}
