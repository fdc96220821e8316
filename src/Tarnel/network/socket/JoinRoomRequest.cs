/*
 * Carries the room number in a public field under code 3, EventCode.JoinRoom.
 */
namespace Tarnel;

/// <summary>Joins a room: {1: {"roomId": roomId}}.</summary>
[Serializable]
public sealed class JoinRoomRequest : RequestBase
{
    public int roomId;

    public JoinRoomRequest(int roomId) => this.roomId = roomId;

    public override byte Code => (byte)EventCode.JoinRoom;
}
