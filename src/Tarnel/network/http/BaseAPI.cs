/*
 * Gives API classes typed shortcuts for HTTP calls, all of which end in ModuleHandler.Web.Send.
 * The methods hold no state and do no checking: they pass path, data, encoding and log flag on
 * unchanged, add the HttpMethod value, and return the request that Send hands back. Each verb
 * comes as a pair that differs only in the callback's delegate type.
 */
namespace Tarnel;

/// <summary>A REST API class (reached through <see cref="ModuleHandler.RESTful{T}"/>): GET, POST, PUT, DELETE and raw-JSON POST of API paths.</summary>
public abstract class BaseAPI
{
    /// <summary>
    /// T is normally inferred from the callback. A bare null callback fits both overloads and does
    /// not compile, so a caller without one must cast null to the delegate type it means.
    /// </summary>
    public IHttpRequest Get<T>(string apiPath, Dictionary<string, object?>? postData, DelegateHttpCallback<T>? callback,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        ModuleHandler.Web.Send(apiPath, callback, null, postData, HttpMethod.GET, encoding, isEnableLog);

    /// <summary>
    /// The delegate type of the callback selects this overload and is what Send receives, so keep
    /// the two bodies alike when changing one.
    /// </summary>
    public IHttpRequest Get<T>(string apiPath, Dictionary<string, object?>? postData, DelegateHttpCallbackList<T>? callback,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        ModuleHandler.Web.Send(apiPath, callback, null, postData, HttpMethod.GET, encoding, isEnableLog);

    /// <summary>
    /// postData may be null and is handed over as it is; turning it into a request body is left to
    /// Send.
    /// </summary>
    public IHttpRequest Post<T>(string apiPath, Dictionary<string, object?>? postData, DelegateHttpCallback<T>? callback,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        ModuleHandler.Web.Send(apiPath, callback, null, postData, HttpMethod.POST, encoding, isEnableLog);

    public IHttpRequest Post<T>(string apiPath, Dictionary<string, object?>? postData, DelegateHttpCallbackList<T>? callback,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        ModuleHandler.Web.Send(apiPath, callback, null, postData, HttpMethod.POST, encoding, isEnableLog);

    public IHttpRequest Put<T>(string apiPath, Dictionary<string, object?>? postData, DelegateHttpCallback<T>? callback,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        ModuleHandler.Web.Send(apiPath, callback, null, postData, HttpMethod.PUT, encoding, isEnableLog);

    public IHttpRequest Put<T>(string apiPath, Dictionary<string, object?>? postData, DelegateHttpCallbackList<T>? callback,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        ModuleHandler.Web.Send(apiPath, callback, null, postData, HttpMethod.PUT, encoding, isEnableLog);

    /// <summary>Sent as a GET of the bare path (servers rely on it), without the data.</summary>
    public IHttpRequest Delete<T>(string apiPath, Dictionary<string, object?>? postData, DelegateHttpCallback<T>? callback,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        ModuleHandler.Web.Send(apiPath, callback, null, postData, HttpMethod.DELETE, encoding, isEnableLog);

    /// <summary>
    /// Passes the same HttpMethod.DELETE and postData as the other Delete, so the special treatment
    /// of deletes happens in Send and covers both overloads.
    /// </summary>
    public IHttpRequest Delete<T>(string apiPath, Dictionary<string, object?>? postData, DelegateHttpCallbackList<T>? callback,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        ModuleHandler.Web.Send(apiPath, callback, null, postData, HttpMethod.DELETE, encoding, isEnableLog);

    /// <summary>
    /// POST_RAW is no HTTP verb of its own but a value that tells Send to treat the data
    /// differently from a plain POST; the arguments here are otherwise the same as in Post.
    /// </summary>
    public IHttpRequest PostRaw<T>(string apiPath, Dictionary<string, object?>? postData, DelegateHttpCallback<T>? callback,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        ModuleHandler.Web.Send(apiPath, callback, null, postData, HttpMethod.POST_RAW, encoding, isEnableLog);

    public IHttpRequest PostRaw<T>(string apiPath, Dictionary<string, object?>? postData, DelegateHttpCallbackList<T>? callback,
        HttpEncoding encoding = HttpEncoding.Unicode, bool isEnableLog = true) =>
        ModuleHandler.Web.Send(apiPath, callback, null, postData, HttpMethod.POST_RAW, encoding, isEnableLog);
}
