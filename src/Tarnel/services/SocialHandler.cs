/*
 * Keeps one adapter per network type in a dictionary and passes each request to the adapter of the
 * type named. A type must be registered first, because GetSocialNetwork, which the other calls go
 * through, throws when it finds none. Completion travels the other way: an adapter raises its own
 * event, and the private handlers raise it again for this class's subscribers.
 */
namespace Tarnel;

/// <summary>The social facade (<see cref="ModuleHandler.Social"/>): one adapter per network; calls are forwarded to it.</summary>
public sealed class SocialHandler
{
    public const string NotImplementedMessage = "Please Implement SocialNetwork and Register to ModuleHanler.Social";

    private readonly Dictionary<SocialType, ISocialNetwork> _dictSocial = new();

    public event Action<SocialType>? OnInitComplete;

    public event Action<SocialType, bool>? OnLoginComplete;

    /// <summary>Adds the adapter and initialises it; a type already registered keeps its adapter.</summary>
    public void Register(SocialType type, ISocialNetwork social)
    {
        ArgumentNullException.ThrowIfNull(social);
        if (_dictSocial.ContainsKey(type)) return;
        social.OnInitCompleted += OnInit;
        social.OnLoginCompleted += OnLogin;
        // Both handlers are attached before this call, so a completion raised inside SocialInit
        // still reaches subscribers. If SocialInit throws, the type stays unregistered.
        social.SocialInit();
        _dictSocial[type] = social;
    }

    public ISocialNetwork GetSocialNetwork(SocialType type) =>
        _dictSocial.TryGetValue(type, out var social) ? social : throw new NotImplementedException(NotImplementedMessage);

    public string GetAccessToken(SocialType type) => GetSocialNetwork(type).AccessToken;

    public bool IsLoggedIn(SocialType type) => GetSocialNetwork(type).IsLoggedIn;

    public void SocialLogin(SocialType type) => GetSocialNetwork(type).SocialLogin();

    public void SocialLogout(SocialType type) => GetSocialNetwork(type).SocialLogout();

    public void RequestAPI<T>(SocialType type, string apiName, Action<bool, string, T> callback) =>
        GetSocialNetwork(type).RequestAPI(apiName, callback);

    private void OnInit(SocialType type) => OnInitComplete?.Invoke(type);

    private void OnLogin(SocialType type, bool success) => OnLoginComplete?.Invoke(type, success);
}
