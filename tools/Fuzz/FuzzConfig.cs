namespace Tarnel.Fuzz;

/// <summary>Points the persisted data of a fuzz run at its own folder.</summary>
public sealed class FuzzConfig(string folder) : ITarnelConfigInjection
{
    public string CachePath => folder;
    public bool EnableVerboseLog => false;
}
