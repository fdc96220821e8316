namespace Tarnel;

/// <summary>Teaches the JSON layer the engine's value types.</summary>
public class EngineJsonInjection : ITarnelJsonInjection
{
}
