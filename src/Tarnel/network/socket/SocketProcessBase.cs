/*
 * Runs one plug-in request and hands its answer to a callback. Push registers OnListener with the
 * shared socket service and then sends the request; later events are filtered by type and plug-in
 * name, and a match goes through OnProcess to the callback. Dispose then removes the listener,
 * unless a subclass turns IsAutoRemoveListener off and has to call Dispose itself. Subclasses
 * supply EventType and PluginName and can override GetCallback to turn the R model into T.
 */
using System.Globalization;

namespace Tarnel;

/// <summary>
/// A one-shot plug-in call: <see cref="Push"/> sends "request" + plug-in name and completes on the first event of
/// <see cref="EventType"/> whose plug-in name is "on" + plug-in name. <typeparamref name="T"/> is the caller's result,
/// <typeparamref name="R"/> the model read from the response.
/// </summary>
public abstract class SocketProcessBase<T, R> : ISocketProcessAddOn
{
    public Action? onDestroy;
    protected Action<bool, string, T?>? requestCallback;
    protected Dictionary<string, object?>? requestData;
    private bool _disposed;

    protected SocketProcessBase(Action<bool, string, T?>? requestCallback) => this.requestCallback = requestCallback;

    protected SocketProcessBase(Dictionary<string, object?>? requestData, Action<bool, string, T?>? requestCallback)
    {
        this.requestData = requestData;
        this.requestCallback = requestCallback;
    }

    public abstract string EventType { get; }

    public abstract string PluginName { get; }

    /// <summary>
    /// A PluginName of "Login" gives "requestLogin" here and "onLogin" in ResponseName.
    /// </summary>
    public virtual string RequestName => string.Format(CultureInfo.InvariantCulture, "request{0}", PluginName);

    public virtual string ResponseName => string.Format(CultureInfo.InvariantCulture, "on{0}", PluginName);

    public virtual bool IsAutoRemoveListener => true;

    public virtual bool IsCanProcess => true;

    public virtual ISocketRequest? SocketRequest => null;

    public virtual void OnProcess(ISocketResponse response)
    {
        if (requestCallback == null) return;
        var e = response.Base;
        bool status = e.Status;
        string message = e.Error;
        T? data = default;
        if (status)
        {
            try
            {
                data = GetCallback(e.ToModel<R>());
                // GetCallback returns default unless overridden, so a T that can be null is then
                // read straight from the response. If reading throws, the callback still gets
                // status true, with default data.
                if (data == null) data = e.ToModel<T>();
            }
            catch (Exception ex)
            {
                Log.Warning("[" + GetType().Name + "] Response data cannot be read: " + ex.Message);
                data = default;
            }
        }
        BeforeCallback(status, message, data);
        requestCallback(status, message, data);
        AfterCallback(status, message, data);
    }

    public virtual void BeforeCallback(bool status, string message, T? data) { }

    public virtual void AfterCallback(bool status, string message, T? data) { }

    public virtual T? GetCallback(R? model) => default;

    public virtual void Push()
    {
        var handler = ModuleHandler.Socket;
        // Listening starts before the request leaves, so an answer cannot arrive unheard.
        handler.AddListener(OnListener);
        handler.Request(SocketRequest ?? new TNSocketRequest(new PluginRequest(RequestName, requestData)));
    }

    private void OnListener(string eventType, ISocketResponse response)
    {
        // Removing a listener during a dispatch does not change the delegate list being invoked,
        // so _disposed is tested here as well.
        if (_disposed || eventType != EventType || response.Base.PluginName != ResponseName || !IsCanProcess) return;
        OnProcess(response);
        if (IsAutoRemoveListener) Dispose();
    }

    public virtual void Dispose()
    {
        if (_disposed) return;
        // Set before onDestroy runs, so a Dispose call from inside it returns at once.
        _disposed = true;
        ModuleHandler.Socket.RemoveListener(OnListener);
        onDestroy?.Invoke();
        GC.SuppressFinalize(this);
    }
}
