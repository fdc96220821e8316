/*
 * Maps types to objects for the builder tests; an unregistered type gives null, which lets a test
 * leave a service out.
 */
namespace Tarnel.Tests.Presentation.Presenter;

/// <summary>A service provider over a fixed map.</summary>
internal sealed class Services : IServiceProvider
{
    private readonly Dictionary<Type, object> _map = new();

    /// <summary>
    /// The key is T as written, so a fake has to be added as its interface to be found by it.
    /// </summary>
    public Services Add<T>(T service) where T : notnull
    {
        _map[typeof(T)] = service;
        return this;
    }

    public object? GetService(Type serviceType) => _map.GetValueOrDefault(serviceType);
}
