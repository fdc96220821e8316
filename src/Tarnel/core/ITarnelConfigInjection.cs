namespace Tarnel;

/// <summary>Configuration the framework reads at run time.</summary>
public interface ITarnelConfigInjection : IInjection
{
    /// <summary>Folder for the framework's files (persisted objects, caches).</summary>
    string CachePath { get; }

    bool EnableVerboseLog { get; }
}
