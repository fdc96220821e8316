using System.Runtime.Serialization;

namespace Tarnel;

/// <summary>A member of a binary object stream is missing or holds another type than expected.</summary>
public sealed class NrbfMemberException : SerializationException
{
    public NrbfMemberException(string message) : base(message)
    {
    }

    public NrbfMemberException(string message, Exception inner) : base(message, inner)
    {
    }
}
