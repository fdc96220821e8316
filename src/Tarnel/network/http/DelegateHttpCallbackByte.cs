namespace Tarnel;

/// <summary>An answer as its body bytes.</summary>
public delegate void DelegateHttpCallbackByte(HttpResult result, byte[]? data);
