namespace Tarnel;

/// <summary>The sample REST API: a user token and a login. Neither request is logged, so no password or token reaches a log.</summary>
public sealed class SampleAPI : BaseAPI
{
    public const string TokenPath = "api/user/token";
    public const string LoginPath = "api/user/login";

    /// <summary>The user's token; the fields go as a GET query ("u", "p"), as the server expects them.</summary>
    public IHttpRequest GetToken(string userName, string password, DelegateHttpCallback<BaseEntity>? callback) =>
        Get(TokenPath, new Dictionary<string, object?> { ["u"] = userName, ["p"] = password }, callback, isEnableLog: false);

    public IHttpRequest Login(string token, DelegateHttpCallback<BaseEntity>? callback) =>
        Post(LoginPath, new Dictionary<string, object?> { ["token"] = token }, callback, isEnableLog: false);
}
