namespace Tarnel;

/// <summary>
/// The bridge to a native Android class. This program has no native side: calls do nothing and answer the empty value.
/// </summary>
public abstract class AbstractAndroidAPI
{
    public const string CurrentActivity = "currentActivity";
    public const string GetInstanceMethod = "getInstance";
    public const string PlayerClass = "com.tarnel.player.PlayerActivity";

    /// <summary>The native class whose static methods are called.</summary>
    public virtual string ClassAndroidAPI => "sample.packageName.className";

    protected virtual void Call(string method, params object[] args) { }

    protected virtual T? Call<T>(string method, params object[] args) => default;
}
