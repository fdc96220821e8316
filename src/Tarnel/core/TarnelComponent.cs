using Engine;

namespace Tarnel;

/// <summary>The empty base of the framework's scene components.</summary>
public abstract class TarnelComponent : Component
{
}
