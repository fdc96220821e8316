using System.Numerics;
using Engine;
using Engine.UI;
using Tarnel;

namespace Game.Shell;

/// <summary>
/// The settings control beside the start button: its button opens a column with the information button and the
/// sound and vibration toggles, which write the player's stored choices.
/// </summary>
public sealed class SettingController : TarnelComponent
{
    public const float FIXED_HEIGHT_Y = 150;

    public GUIButton? _btnSettingMenu;
    public GUIButton? _infoBtn;
    /// <summary>The two toggles below the info button; they move and fade with it.</summary>
    public GUIButton? _soundBtn;
    public GUIButton? _vibrateBtn;
    public ButtonState? _soundState;
    public ButtonState? _vibrateState;
    /// <summary>Fades the opened column in and out.</summary>
    public CanvasGroup? _column;

    public bool _isShow;
    public bool _isShowing;

    protected override void Start()
    {
        if (_btnSettingMenu != null) _btnSettingMenu.onClick = OnShowSetting;
        if (_infoBtn != null) _infoBtn.onClick = OnBtnInfoClicked;
        if (_soundBtn != null) _soundBtn.onClick = () => StorageUserInfo.Instance.IsMute.Value = !StorageUserInfo.Instance.IsMute.Value;
        if (_vibrateBtn != null) _vibrateBtn.onClick = () => StorageUserInfo.Instance.Vibrate.Value = !StorageUserInfo.Instance.Vibrate.Value;
        StorageUserInfo.Instance.IsMute.Subscribe(mute => { if (IsAlive) _soundState?.SetState(mute ? 1 : 0); });
        StorageUserInfo.Instance.Vibrate.Subscribe(on => { if (IsAlive) _vibrateState?.SetState(on ? 0 : 1); });
        SetColumn(_isShow, 0);
    }

    public void OnShowSetting() => ShowSetting(!_isShow);

    public void ShowSetting(bool show)
    {
        if (_isShowing || show == _isShow) return;
        _isShow = show;
        _isShowing = true;
        this.ActionWaitTime(0.35f, () => _isShowing = false);
        float dy = show ? FIXED_HEIGHT_Y : -FIXED_HEIGHT_Y; // y grows downwards on the canvas
        Slide(_infoBtn, dy);
        Slide(_soundBtn, dy * 2);
        Slide(_vibrateBtn, dy * 3);
        SetColumn(show, 0.1f);
        if (_btnSettingMenu != null) Tween.LocalRotate(_btnSettingMenu.Transform, new Vector3(0, 0, show ? 90 : 0), 0.2f);
    }

    private static void Slide(GUIButton? button, float dy)
    {
        if (button == null) return;
        var rect = LayoutRect.Of(button.SceneObject);
        var from = rect.AnchoredPosition;
        Tween.Value(rect, from, from + new Vector2(0, dy), 0.1f, v => rect.AnchoredPosition = v);
    }

    private void SetColumn(bool show, float seconds)
    {
        if (_column == null) return;
        _column.Interactable = show;
        _column.BlocksRaycasts = show;
        if (seconds <= 0) _column.Alpha = show ? 1 : 0;
        else Tween.Alpha(_column, show ? 1 : 0, seconds);
    }

    public void OnBtnInfoClicked()
    {
        var parent = Transform.Parent;
        TnSceneManager.GetOrCreateView<PrivacyPanel>(parent != null ? parent : TnSceneManager.GetInstance().ViewContainer)?.Show();
    }
}
