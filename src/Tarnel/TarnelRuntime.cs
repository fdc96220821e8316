using Engine;

namespace Tarnel;

/// <summary>Puts every static of the engine and the framework back to its start value (tests start fresh).</summary>
public static class TarnelRuntime
{
    public static void Reset()
    {
        SocketHandler.CloseForReset();
        TarnelNetwork.Reset();
        EngineRuntime.Reset();
        ServiceProvider.Reset();
        TarnelInjection.Reset();
        CollectionBase.ResetInstances();
        SingletonStatics.ResetAll();
        ModuleRegistry.Reset();
        StartupParts.Reset();
        AppSetting.Reset();
        TarnelApplication.ResetStatics();
        ModuleHandler.Reset();
        Loom.ResetStatics();
        Log.Reset();
        DataSerializableRegistry.Reset();
        JsonObject.Reset();
        SysLogRuntime.Reset();
    }
}
