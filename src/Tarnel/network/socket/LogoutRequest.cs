/*
 * Adds no fields, so code 10, EventCode.Logout, says everything.
 */
namespace Tarnel;

/// <summary>Logs out: {1: {}}.</summary>
[Serializable]
public sealed class LogoutRequest : RequestBase
{
    public override byte Code => (byte)EventCode.Logout;
}
