using Mvc;
using Tarnel;

namespace Game.Samples;

/// <summary>
/// Opens deep links ("scheme://id?key=value#fragment") on the presenter. Only controllers registered here can be
/// reached; the link itself only ever supplies arguments.
/// </summary>
public sealed class DeeplinkRouter
{
    private readonly Dictionary<string, Type> _controllers = new(StringComparer.Ordinal);

    public DeeplinkRouter Register<TController>() where TController : IViewController
    {
        _controllers.TryAdd(Mvc.Presenter.DeeplinkIdOf(typeof(TController)), typeof(TController));
        return this;
    }

    /// <summary>The registered controller the link names, or null (logged) when it names none.</summary>
    public Type? Resolve(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        int start = link.IndexOf("://", StringComparison.Ordinal);
        start = start < 0 ? 0 : start + 3;
        int end = link.IndexOfAny(['?', '#', '/'], start);
#pragma warning disable CA1308 // deep-link ids are lower-case names
        var id = (end < 0 ? link[start..] : link[start..end]).ToLowerInvariant();
#pragma warning restore CA1308
        if (_controllers.TryGetValue(id, out var type)) return type;
        Log.Warning("No controller is registered for the deep link id '" + id + "'; the link is ignored.");
        return null;
    }

    /// <summary>Presents the controller the link names with the link's arguments; null when it names none.</summary>
    public IPresentResult? Open(IPresenter presenter, string link)
    {
        var type = Resolve(link);
        return type == null ? null : presenter.Present(type, PresentArgs.FromDeeplink(link), PresentOptions.None, null);
    }
}
