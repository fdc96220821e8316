using Engine;

namespace Tarnel;

/// <summary>The project's effect around a scene change.</summary>
public interface ITarnelSceneTransfer : IInjection
{
    void OnLoadSceneStart(string fromScene, string toScene, LoadSceneMode mode);

    void OnLoadSceneFinish(string fromScene, string toScene, LoadSceneMode mode);
}
