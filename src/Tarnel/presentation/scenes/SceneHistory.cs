using System.Globalization;
using Engine;

namespace Tarnel;

/// <summary>A loaded scene in the transfer history: its name and how it was loaded.</summary>
public readonly record struct SceneHistory(string sceneName, LoadSceneMode mode)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "[History]{0},{1}", sceneName, mode);
}
