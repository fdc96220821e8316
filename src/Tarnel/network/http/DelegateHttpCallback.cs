namespace Tarnel;

/// <summary>An answer decoded into <typeparamref name="T"/>; the value is null when the request failed or the body was empty.</summary>
public delegate void DelegateHttpCallback<T>(HttpResult result, T? data);
