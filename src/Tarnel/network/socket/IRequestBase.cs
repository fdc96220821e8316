namespace Tarnel;

/// <summary>An operation request: its code and its parameter map.</summary>
public interface IRequestBase
{
    byte Code { get; }

    Dictionary<byte, object?> ToParameters();
}
