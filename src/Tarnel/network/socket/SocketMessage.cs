namespace Tarnel;

/// <summary>One decoded frame: kind, operation or event code and parameter map.</summary>
public sealed record SocketMessage(SocketMessageKind Kind, byte Code, Dictionary<byte, object?> Parameters);
