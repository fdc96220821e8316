/*
 * Platform values that Application reports and tests for editor and mobile.
 */
namespace Engine.Platform;

public enum RuntimePlatform
{
    Editor,
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    Android,
    IPhonePlayer,
    WebGL,
}
