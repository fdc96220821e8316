namespace Tarnel;

/// <summary>How a request is sent; the names appear in logs.</summary>
public enum HttpMethod
{
    GET = 0,
    POST = 1,
    PUT = 2,
    DELETE = 3,
    POST_RAW = 4,
}
