namespace Tarnel;

/// <summary>An answer decoded into a list of <typeparamref name="T"/>; null when the request failed or the body was empty.</summary>
public delegate void DelegateHttpCallbackList<T>(HttpResult result, List<T>? data);
