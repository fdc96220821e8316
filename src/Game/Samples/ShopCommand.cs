namespace Game.Samples;

/// <summary>What the shop's view and controller tell each other.</summary>
public enum ShopCommand
{
    Close,
    Answer,
}
