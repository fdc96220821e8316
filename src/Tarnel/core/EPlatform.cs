/*
 * Lists the framework's platforms; an unset value reads as Standalone, not Editor.
 */
namespace Tarnel;

public enum EPlatform
{
    Standalone = 0,
    Editor = 1,
    iOS = 2,
    Android = 3,
    WebGL = 4,
    WindowPhone = 5,
}
