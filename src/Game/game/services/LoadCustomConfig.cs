using Tarnel;

namespace Game;

/// <summary>The game's project descriptor: no socket; the button class of the game's views.</summary>
public sealed class LoadCustomConfig : ITarnelProject
{
    /// <summary>The game's button component class, once the game has one; none until then.</summary>
    public Type? AttachUIButton() => null;

    /// <summary>The game keeps no application configuration of its own.</summary>
    public void OnLoadAppConfig() { }
}
