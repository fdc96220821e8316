namespace Tarnel;

/// <summary>An answer as its body text.</summary>
public delegate void DelegateHttpCallbackText(HttpResult result, string data);
