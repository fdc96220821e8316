using Tarnel;

namespace Game.Services;

/// <summary>Service initialiser kept for builds without ads; it registers nothing.</summary>
public sealed class RegisterNoAds : ITarnelServiceInjection
{
    public void OnServiceInit() { }
}
