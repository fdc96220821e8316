namespace Tarnel;

/// <summary>The application's event hub: scene changes and HTTP errors.</summary>
public sealed class EventDispatcher
{
    public event Action<string, string>? onChangeScene;

    /// <summary>Raises <see cref="onChangeScene"/> when it has subscribers.</summary>
    public void SetChangeScene(string fromScene, string toScene) => onChangeScene?.Invoke(fromScene, toScene);

    /// <summary>An answer of the HTTP layer whose status was not 200.</summary>
    public event Action<HttpResult>? onHttpError;

    /// <summary>Raises <see cref="onHttpError"/> when it has subscribers.</summary>
    public void SetHttpError(HttpResult error) => onHttpError?.Invoke(error);
}
