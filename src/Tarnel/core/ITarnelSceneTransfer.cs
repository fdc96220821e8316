using System.Collections;
using Engine;

namespace Tarnel;

/// <summary>The project's effect around a scene change: routines run before the load starts and after it completed.</summary>
public interface ITarnelSceneTransfer : IInjection
{
    IEnumerator OnLoadSceneStart(string fromScene, string toScene, LoadSceneMode mode);

    IEnumerator OnLoadSceneFinish(string fromScene, string toScene, LoadSceneMode mode);
}
