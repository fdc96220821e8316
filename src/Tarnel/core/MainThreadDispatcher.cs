using Engine;

namespace Tarnel;

/// <summary>A hidden, kept-alive component on which routines run that belong to no scene object.</summary>
internal sealed class MainThreadDispatcher : Singleton<MainThreadDispatcher>
{
    protected override void Init()
    {
        SceneObject.IsStatic = true;
        SceneObject.HideFlags = HideFlags.HideAndDontSave;
    }
}
