namespace Tarnel;

/// <summary>What a networked-object message does.</summary>
public enum TarnelPeerEvent : byte
{
    Instantiation = 1,
    DestroyObject = 2,
    SerializeData = 3,
}
