namespace Tarnel;

/// <summary>Where a blur effect puts its result: on the screen, for the UI (screen kept sharp), or only for the UI.</summary>
public enum RenderMode
{
    Screen = 0,
    UI = 1,
    OnlyUI = 2,
}
