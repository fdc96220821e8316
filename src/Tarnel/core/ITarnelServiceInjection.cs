namespace Tarnel;

/// <summary>
/// A service initialiser of the game module: created and run once at start-up, in declaration order
/// (classes with <see cref="InjectionOrderAttribute"/> first, by their order).
/// </summary>
public interface ITarnelServiceInjection : IInjection
{
    void OnServiceInit();
}
