using System.Collections.ObjectModel;
using System.Text;

namespace Mvc;

/// <summary>
/// Arguments of a presentation: a query map and a fragment. Built in code or from a deep link; a deep link only
/// ever yields arguments, it never picks what is presented.
/// </summary>
public class PresentArgs
{
    private static readonly IReadOnlyDictionary<string, string> EmptyQuery =
        new ReadOnlyDictionary<string, string>(new OrderedDictionary<string, string>(StringComparer.Ordinal));

    /// <summary>The arguments used whenever none are given: no query, no fragment.</summary>
    public static readonly PresentArgs Default = new();

    private readonly IReadOnlyDictionary<string, string> _query;
    private readonly string _fragment;

    public PresentArgs()
    {
        _query = EmptyQuery;
        _fragment = "";
    }

    /// <summary>Copies <paramref name="query"/>; a duplicate key is an error.</summary>
    public PresentArgs(IEnumerable<KeyValuePair<string, string>> query) : this(query, "") { }

    /// <summary>Copies <paramref name="query"/>; a duplicate key is an error; a null fragment is empty.</summary>
    public PresentArgs(IEnumerable<KeyValuePair<string, string>> query, string? fragment)
    {
        ArgumentNullException.ThrowIfNull(query);
        var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in query) map.Add(pair.Key, pair.Value);
        _query = map.Count == 0 ? EmptyQuery : new ReadOnlyDictionary<string, string>(map);
        _fragment = fragment ?? "";
    }

    private PresentArgs(IReadOnlyDictionary<string, string> query, string fragment)
    {
        _query = query;
        _fragment = fragment;
    }

    /// <summary>The query entries in the order they were given.</summary>
    public IReadOnlyDictionary<string, string> Query => _query;

    /// <summary>The fragment, never null.</summary>
    public string Fragment => _fragment;

    /// <summary>
    /// Arguments from a deep link: the query part (from its "?") is split at every "?"; each piece's key is the
    /// text before its first "=", its value the rest from that "=" on. Empty keys are skipped, the first value of
    /// a key wins. The fragment (from its "#") is kept as it is.
    /// </summary>
    public static PresentArgs FromDeeplink(string deeplink)
    {
        ArgumentNullException.ThrowIfNull(deeplink);
        int hash = deeplink.IndexOf('#');
        string fragment = hash >= 0 ? deeplink[hash..] : "";
        string beforeFragment = hash >= 0 ? deeplink[..hash] : deeplink;
        int mark = beforeFragment.IndexOf('?');
        string query = mark >= 0 ? beforeFragment[mark..] : "";
        if (query.Length == 0) return new PresentArgs(EmptyQuery, fragment);

        var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in query.Split('?'))
        {
            int eq = piece.IndexOf('=');
            string key = eq >= 0 ? piece[..eq] : piece;
            string value = eq >= 0 ? piece[eq..] : "";
            if (key.Length == 0) continue;
            map.TryAdd(key, value);
        }
        return new PresentArgs(map.Count == 0 ? EmptyQuery : new ReadOnlyDictionary<string, string>(map), fragment);
    }

    /// <inheritdoc cref="FromDeeplink(string)"/>
    public static PresentArgs FromDeeplink(Uri deeplink)
    {
        ArgumentNullException.ThrowIfNull(deeplink);
        return FromDeeplink(deeplink.OriginalString);
    }

    /// <summary>Entries as key + value joined by "?", then "#" + fragment; the type name when both are empty.</summary>
    public override string ToString()
    {
        if (_query.Count == 0 && _fragment.Length == 0) return base.ToString() ?? GetType().Name;
        var text = new StringBuilder();
        foreach (var (key, value) in _query)
        {
            if (text.Length > 0) text.Append('?');
            text.Append(key);
            if (!string.IsNullOrEmpty(value)) text.Append(value);
        }
        if (_fragment.Length > 0) text.Append('#').Append(_fragment);
        return text.ToString();
    }
}
