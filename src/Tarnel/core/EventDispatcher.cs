namespace Tarnel;

/// <summary>The application's event hub. The HTTP-error event (onHttpError, SetHttpError) joins with the HTTP layer's result type.</summary>
public sealed class EventDispatcher
{
    public event Action<string, string>? onChangeScene;

    /// <summary>Raises <see cref="onChangeScene"/> when it has subscribers.</summary>
    public void SetChangeScene(string fromScene, string toScene) => onChangeScene?.Invoke(fromScene, toScene);
}
