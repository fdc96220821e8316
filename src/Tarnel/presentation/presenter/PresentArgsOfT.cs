namespace Mvc;

/// <summary>Present arguments carrying a typed value besides the query and fragment.</summary>
public class PresentArgs<T> : PresentArgs
{
    private readonly T _value;

    public PresentArgs(T value) => _value = value;

    public PresentArgs(T value, IEnumerable<KeyValuePair<string, string>> query) : base(query) => _value = value;

    public PresentArgs(T value, IEnumerable<KeyValuePair<string, string>> query, string? fragment) : base(query, fragment) => _value = value;

    public T Value => _value;
}
