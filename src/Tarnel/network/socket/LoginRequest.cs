/*
 * Carries a user name and password under code 1, EventCode.Login; the constructor turns null
 * arguments into empty text.
 */
namespace Tarnel;

/// <summary>Logs in: {1: {"userName": …, "password": …}}.</summary>
[Serializable]
public sealed class LoginRequest : RequestBase
{
    public string userName;
    public string password;

    public LoginRequest(string userName, string password)
    {
        this.userName = userName ?? string.Empty;
        this.password = password ?? string.Empty;
    }

    public override byte Code => (byte)EventCode.Login;
}
