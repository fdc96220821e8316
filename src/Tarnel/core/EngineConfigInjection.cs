using Engine;

namespace Tarnel;

/// <summary>The configuration injection on the engine: its persistent data folder and the settings resource.</summary>
public class EngineConfigInjection : ITarnelConfigInjection
{
    private string? _cachePath;

    public string CachePath
    {
        get
        {
            if (!string.IsNullOrEmpty(_cachePath)) return _cachePath;
            var path = Application.PersistentDataPath;
            if (string.IsNullOrEmpty(path))
            {
                Log.Error("Disk Full");
                return "";
            }
            return _cachePath = path;
        }
    }

    public bool EnableVerboseLog => AppSetting.EnableVerboseLog;
}
