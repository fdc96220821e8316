/*
 * Startup and login return nothing and have delegates for their outcome; these are plain
 * properties, so assigning one replaces the earlier handler.
 */
namespace Tarnel;

/// <summary>A social network adapter.</summary>
public interface ISocialNetwork
{
    Action<SocialType>? OnInitCompleted { get; set; }

    Action<SocialType, bool>? OnLoginCompleted { get; set; }

    string AccessToken { get; }

    bool IsLoggedIn { get; }

    void SocialInit();

    void SocialLogin();

    void SocialLogout();

    void RequestAPI<T>(string apiName, Action<bool, string, T> callback);
}
