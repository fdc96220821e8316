namespace Tarnel;

/// <summary>An object that lists its own members for the binary object stream.</summary>
public interface ISerializedMembers
{
    void GetObjectData(SerializedMemberList info);
}
