/*
 * Checks how application settings are loaded, selected and turned into values that the rest of the
 * program reads. An AppSetting comes from a registered asset, either as an object or as JSON text;
 * its selected distributor and that distributor's platform entry supply the static properties, and
 * AppConfig builds its HTTP and socket server modes from the same selection. Tests therefore
 * register the asset and set Application.Platform before they read anything. Further tests cover
 * platform and network mapping, device information and the engine's configuration injection.
 */
using Engine;

namespace Tarnel.Tests.Core;

[Collection("Engine")]
public sealed class SettingsTests : EngineTestBase
{

    /// <summary>
    /// The factory hands back the very object the test holds, so a test can go on editing it after
    /// registration and see the effect, as the ZoneName test does.
    /// </summary>
    private static void Use(AppSetting setting) => Resources.RegisterAsset(AppSetting.settingsAssetName, () => setting);

    /// <summary>
    /// HTTP drops port 80 and HTTPS drops port 443, but the match is per protocol: HTTP on 443
    /// keeps its port. WS has no such exception, so its port 80 is written out.
    /// </summary>
    [Theory]
    [InlineData(Protocols.HTTP, 80, "http://example.org")]
    [InlineData(Protocols.HTTP, 443, "http://example.org:443")]
    [InlineData(Protocols.HTTPS, 443, "https://example.org")]
    [InlineData(Protocols.HTTPS, 8443, "https://example.org:8443")]
    [InlineData(Protocols.WS, 80, "ws://example.org:80")]
    public void Http_base_urls_leave_out_only_the_protocols_default_port(Protocols protocol, int port, string expected)
    {
        var mode = new AppConfig.HttpServerMode("example.org", port, protocol);
        Assert.Equal(expected, mode.GetBaseUrl());
        // The path is passed without a leading slash; GetBaseUrl puts the separator in.
        Assert.Equal(expected + "/api/v1", mode.GetBaseUrl("api/v1"));
        Assert.Null(mode.GetExtraInfo("ZoneName"));
    }

    /// <summary>
    /// Null and the empty string are treated alike. Unlike the HTTP mode, the socket mode gives a
    /// bare host and port with no scheme in front.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_domain_is_the_loopback_address(string? domain)
    {
        var mode = new AppConfig.SocketServerMode(domain, 4530, Protocols.TCP, "zone");
        Assert.Equal("127.0.0.1", mode.Domain);
        Assert.Equal("127.0.0.1:4530", mode.GetBaseUrl());
        Assert.Equal("zone", mode.GetExtraInfo("ZoneName"));
    }

    [Fact]
    public void The_socket_zone_is_the_distributor_name_unless_extra_information_names_one()
    {
        var setting = new AppSetting();
        setting.distributors[0] = new Distributor("Staging") { urlWeb = "api.example.org", webPrototol = Protocols.HTTPS, portWeb = 443 };
        Use(setting);

        var config = new AppConfig();
        Assert.Equal("Staging", config.Setting.ServerModeSocket.GetExtraInfo("ZoneName"));
        Assert.Equal("https://api.example.org", config.Setting.ServerModeHttp.GetBaseUrl());

        // An extra entry named ZoneName takes precedence over the distributor's name. InitSetting
        // is called after the entry is added so that the server modes are built again from the
        // changed distributor.
        setting.distributors[0].extraInfo.Add(new ExtraInfo("ZoneName", "Lobby"));
        config.InitSetting();
        Assert.Equal("Lobby", config.Setting.ServerModeSocket.GetExtraInfo("ZoneName"));
    }

    [Fact]
    public void Change_distribute_rebuilds_the_settings_and_rejects_a_missing_index()
    {
        var setting = new AppSetting();
        // A new AppSetting already holds one distributor, so the added one gets index 1. It is
        // cloned from the first and differs in name and web port.
        setting.distributors.Add(new Distributor("Production", setting.distributors[0]) { portWeb = 8080 });
        Use(setting);
        var log = new LogRecorder();
        var config = new AppConfig();
        // This flag is set by hand so that its return to false after ChangeDistribute proves that
        // the setting was rebuilt and not merely given new server modes.
        config.Setting.IsDebug = true;

        config.ChangeDistribute(1);
        Assert.Equal("Production", AppSetting.EnvironmentName);
        Assert.Equal(8080, config.Setting.ServerModeHttp.Port);
        Assert.False(config.Setting.IsDebug);

        // Two distributors exist, so index 5 is out of range: the selection stays at 1 and one
        // error is logged, with no exception.
        config.ChangeDistribute(5);
        Assert.Equal(1, AppSetting.Instance.SelectedDistributeIndex);
        Assert.Single(log.Of(LogType.Error));
    }

    [Fact]
    public void Stamping_a_version_takes_the_numeric_parts_and_the_build()
    {
        var setting = new AppSetting();
        setting.distributors.Add(new Distributor("Release"));
        Use(setting);

        // The text is split at the dots and parts that are not numbers are passed over without
        // using up a slot: 2, x, 7, 9 fills the first three slots with 2, 7, 9. The build number
        // 15 takes the fourth. The named distributor also becomes the selected one.
        AppSetting.SetVersion("2.x.7.9", "15", "Release");

        Assert.Equal(1, AppSetting.Instance.SelectedDistributeIndex);
        foreach (var p in AppSetting.Instance.Selection.platforms)
            Assert.Equal("2.7.9.15", p.FullVersion);
        // The distributor that was not named keeps its default versions.
        Assert.Equal("0.1.0.1", AppSetting.Instance.distributors[0].platforms[0].FullVersion);
    }

    [Theory]
    [InlineData("1.2.3.4.5", "x", "1.2.3.1")]
    [InlineData("7", "", "7.1.0.1")]
    [InlineData("", "3", "0.1.0.3")]
    public void Version_stamps_fill_slots_in_order(string version, string sub, string expected)
    {
        var p = new DistributorPlatform(RuntimePlatform.Android);
        p.SetVersion(version, sub);
        Assert.Equal(expected, p.FullVersion);
    }

    /// <summary>
    /// Both switches must be on; isDebugMode without verbose logging still counts as no debug mode.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Debug_mode_needs_the_debug_switch_and_verbose_logging(bool debug, bool verbose, bool expected)
    {
        Use(new AppSetting { isDebugMode = debug, enableVerboseLog = verbose });
        Assert.Equal(expected, AppSetting.IsDebugMode);
    }

    /// <summary>
    /// No asset is registered here, so the values come from a default AppSetting. Version shows the
    /// first three slots, and BuildNumber is the fourth.
    /// </summary>
    [Fact]
    public void Without_a_resource_the_defaults_hold()
    {
        Application.Platform = RuntimePlatform.Android;
        Assert.Equal("Development", AppSetting.EnvironmentName);
        Assert.Equal("0.1.0", AppSetting.Version);
        Assert.Equal(1, AppSetting.BuildNumber);
        Assert.Equal("127.0.0.1", AppSetting.HttpUrl);
        Assert.Equal(4530, AppSetting.SocketPort);
        Assert.Equal(Protocols.UDP, AppSetting.LogProtocol);
        Assert.Equal(25514, AppSetting.LogPort);
        Assert.True(AppSetting.EnableVerboseLog);
        Assert.True(AppSetting.EnableLogViewer);
        Assert.False(AppSetting.EnableTrackEvent);
        Assert.Equal("Tarnel/Common", AppSetting.TarnelPath);
    }

    [Fact]
    public void An_unlisted_platform_shares_the_first_entrys_versions()
    {
        var d = new Distributor("Development");
        // LinuxPlayer has no entry of its own, so GetPlatform returns the first entry itself. It
        // is neither a copy nor a new entry: the write below shows up in platforms[0], and the
        // list still has three items.
        var desktop = d.GetPlatform(RuntimePlatform.LinuxPlayer);
        desktop.MajorVersion = 3;
        Assert.Equal(3, d.platforms[0].MajorVersion);
        Assert.Equal(3, d.platforms.Count);
    }

    [Fact]
    public void A_clone_copies_everything_but_the_name_into_new_lists()
    {
        var original = new Distributor("A") { urlSocket = "s.example.org", portLog = 1 };
        original.extraInfo.Add(new ExtraInfo("k", "v"));
        var copy = new Distributor("B", original);
        Assert.Equal("B", copy.name);
        Assert.Equal("s.example.org", copy.urlSocket);
        Assert.Equal(1, copy.portLog);
        // The list is new but its items are shared. Adding an entry to one distributor leaves the
        // other alone, while editing an existing entry changes both.
        Assert.NotSame(original.extraInfo, copy.extraInfo);
        Assert.Same(original.extraInfo[0], copy.extraInfo[0]);
    }

    [Fact]
    public void Extra_information_is_converted_to_the_asked_type()
    {
        var setting = new AppSetting();
        // With a duplicate key the first entry wins, so the answer is 3 and not 9. A missing key
        // gives the default of the asked type, 0 for int and null for string, and keys are
        // compared with regard to case.
        setting.distributors[0].extraInfo.Add(new ExtraInfo("Retries", "3"));
        setting.distributors[0].extraInfo.Add(new ExtraInfo("Retries", "9"));
        Use(setting);
        Assert.Equal(3, AppSetting.GetExtraInfo<int>("Retries"));
        Assert.Equal(0, AppSetting.GetExtraInfo<int>("Missing"));
        Assert.Null(AppSetting.GetExtraInfo<string>("Missing"));
        Assert.True(AppSetting.ContainsExtraInfo("Retries"));
        Assert.False(AppSetting.ContainsExtraInfo("retries"));
    }

    [Fact]
    public void The_resource_is_read_from_its_json_text()
    {
        // Enum values are written by name, and a field the settings do not know is skipped without
        // failing the load.
        const string json = """
            { "distributors": [ { "name": "Live", "webPrototol": "HTTPS", "portWeb": 443,
                                  "platforms": [ { "type": "Android", "versions": [ 1, 2, 3, 4 ] } ] } ],
              "enableVerboseLog": false, "isDebugMode": true, "unknownField": 1 }
            """;
        Resources.RegisterAsset(AppSetting.settingsAssetName, () => new TextAsset("TarnelSetting", json));
        Application.Platform = RuntimePlatform.Android;

        Assert.Equal("Live", AppSetting.EnvironmentName);
        Assert.Equal(Protocols.HTTPS, AppSetting.WebProtocol);
        Assert.Equal("1.2.3", AppSetting.Version);
        Assert.Equal(4, AppSetting.BuildNumber);
        // The JSON switches isDebugMode on but verbose logging off, and debug mode needs both.
        Assert.False(AppSetting.IsDebugMode);
        // Lists in the JSON replace the default ones; if they were appended, the default
        // distributor and platforms would be counted here too.
        Assert.Single(AppSetting.Instance.Distributors);
        Assert.Single(AppSetting.Instance.Selection.platforms);
    }

    /// <summary>
    /// Three ways to fail: broken syntax, an enum name that does not exist, and a root that is an
    /// array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "distributors": [ { "webPrototol": "GOPHER" } ] }""")]
    [InlineData("[]")]
    public void An_unreadable_resource_gives_the_defaults_with_an_error(string json)
    {
        Resources.RegisterAsset(AppSetting.settingsAssetName, () => new TextAsset("TarnelSetting", json));
        // The asset is loaded when a setting is first read, so the recorder must exist before the
        // assertions to catch the error.
        var log = new LogRecorder();

        Assert.Equal("Development", AppSetting.EnvironmentName);
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("TarnelSetting"));
    }

    /// <summary>
    /// These texts parse but cannot be used as they are. An empty distributor list gets the default
    /// entry, a selected index of 4 falls back to an existing entry, and a versions list holding
    /// just 5 is filled up from the defaults to 5.1.0.
    /// </summary>
    [Theory]
    [InlineData("""{ "distributors": [] }""", 0)]
    [InlineData("""{ "selectedDistributeIndex": 4 }""", 0)]
    [InlineData("""{ "distributors": [ { "name": "Development", "platforms": [ { "type": "Editor", "versions": [ 5 ] } ] } ] }""", 5)]
    public void A_resource_with_impossible_entries_is_mended_on_load(string json, int major)
    {
        Resources.RegisterAsset(AppSetting.settingsAssetName, () => new TextAsset("TarnelSetting", json));
        Application.Platform = RuntimePlatform.Editor;
        Assert.Equal("Development", AppSetting.EnvironmentName);
        Assert.Equal(major + ".1.0", AppSetting.Version);
    }

    [Fact]
    public void The_shipped_resource_selects_development_and_holds_no_secrets()
    {
        // Climbs from the test output folder to the one that holds the solution file, so the
        // resource is read from the source tree. At the drive root Parent becomes null, which ends
        // the loop and fails the assertion below.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tarnel.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var text = File.ReadAllText(Path.Combine(dir!.FullName, "src", "Game", "Assets", "Resources", "TarnelSetting.json"));

        var setting = AppSetting.FromJson(text);

        Assert.Equal("Development", setting.Selection.name);
        Assert.Equal("", setting.keystorePass);
        Assert.Equal("", setting.keyaliasPass);
        Assert.Equal(3, setting.Selection.platforms.Count);
    }

    [Fact]
    public void Blank_signing_passwords_come_from_the_environment()
    {
        Environment.SetEnvironmentVariable(AppSetting.KeystorePassVariable, "from-env");
        try
        {
            // The variable stands in while no password is stored; once one is set, the stored
            // value wins. The alias password does not read the keystore's variable.
            Assert.Equal("from-env", AppSetting.KeystorePass);
            Assert.NotEqual("from-env", AppSetting.KeyaliasPass);
            AppSetting.KeystorePass = "stored";
            Assert.Equal("stored", AppSetting.KeystorePass);
        }
        finally
        {
            // Environment variables belong to the whole process, so this one is removed even when
            // an assertion fails. Passing null deletes it.
            Environment.SetEnvironmentVariable(AppSetting.KeystorePassVariable, null);
        }
    }

    [Fact]
    public void Editor_build_information_comes_from_preferences()
    {
        Use(new AppSetting { gitBranchName = "stored-branch", timeTrigger = "stored-time" });
        // Outside the editor the stored fields are used. In the editor a preference goes before
        // the stored branch name, and a value with no preference, such as the time here, falls
        // back to the stored one.
        Assert.Equal("stored-branch", AppSetting.TargetReleaseVersion);

        Application.Platform = RuntimePlatform.Editor;
        Preferences.SetString("TARNEL_GIT_BRANCH_NAME", "feature");
        Assert.Equal("feature", AppSetting.TargetReleaseVersion);
        Assert.Equal("stored-time", AppSetting.TimeTrigger);

        // Once a launch time source is set, it goes before the stored time. The check ends at the
        // dot after the milliseconds and leaves open what follows.
        AppSetting.FirstLaunchTime = () => new DateTime(2024, 5, 6, 7, 8, 9, 10, DateTimeKind.Utc);
        Assert.StartsWith("2024/05/06 07:08:09.010.", AppSetting.TimeTrigger);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, EPlatform.Standalone)]
    [InlineData(RuntimePlatform.WindowsPlayer, EPlatform.Standalone)]
    [InlineData(RuntimePlatform.OSXPlayer, EPlatform.Standalone)]
    [InlineData(RuntimePlatform.Editor, EPlatform.Editor)]
    [InlineData(RuntimePlatform.Android, EPlatform.Android)]
    [InlineData(RuntimePlatform.IPhonePlayer, EPlatform.iOS)]
    [InlineData(RuntimePlatform.WebGL, EPlatform.WebGL)]
    public void Engine_platforms_map_to_framework_platforms(RuntimePlatform engine, EPlatform expected)
    {
        Application.Platform = engine;
        Assert.Equal(expected, TarnelApplication.Setting.Platform);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, ENetworkDataType.None)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, ENetworkDataType.LocalArea)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, ENetworkDataType.MobileData)]
    public void Network_state_follows_reachability(NetworkReachability reachability, ENetworkDataType expected)
    {
        Application.InternetReachability = reachability;
        Assert.Equal(expected, TarnelApplication.Setting.NetworkDataState);
    }

    [Fact]
    public void Unset_server_modes_throw_and_the_screen_rectangle_is_kept()
    {
        // Null modes are accepted by the constructor; the failure comes when the property is read,
        // with a message naming the missing mode.
        var setting = new DefaultSetting(null, null);
        Assert.Equal("Server Http not yet Init. Please setup before use. Thanks!",
            Assert.Throws<NotImplementedException>(() => setting.ServerModeHttp).Message);
        Assert.Equal("Server Socket not yet Init. Please setup before use. Thanks!",
            Assert.Throws<NotImplementedException>(() => setting.ServerModeSocket).Message);
        Assert.Equal(new[] { 0, 0, 1080, 1920 }, setting.RectScreen);
        setting.RectScreen = new[] { 1, 2, 3, 4 };
        Assert.Equal(new[] { 1, 2, 3, 4 }, setting.RectScreen);
    }

    [Fact]
    public void Device_information_on_the_editor_names_the_device()
    {
        Application.Platform = RuntimePlatform.Editor;
        Assert.Equal("Editor_" + SystemInfo.DeviceName + "_ImeiNumber", ModuleHandler.DeviceInfo.ImeiNumber);
        Assert.Equal(SystemInfo.DeviceName, ModuleHandler.DeviceInfo.DeviceName);
        // Two reads give the same object, so the device information is not built anew on each
        // access.
        Assert.Same(ModuleHandler.DeviceInfo, ModuleHandler.DeviceInfo);
    }

    [Fact]
    public void Device_information_on_android_answers_nothing_without_a_native_side()
    {
        // The platform is set before the first read because it decides which device class the
        // handler holds. With no native side to ask, the getters answer with empty text and do not
        // throw.
        Application.Platform = RuntimePlatform.Android;
        Assert.IsType<DeviceInfoAndroid>(ModuleHandler.DeviceInfo.Device);
        Assert.Equal("", ModuleHandler.DeviceInfo.ImeiNumber);
        Assert.Equal("", ModuleHandler.DeviceInfo.AddressMac);
    }

    [Fact]
    public void The_configuration_injection_reads_the_data_folder_and_the_verbose_switch()
    {
        // The random part of the name keeps test runs from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "tarnel-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            Application.SetPersistentDataPath(dir);
            Use(new AppSetting { enableVerboseLog = false });
            var config = new EngineConfigInjection();
            Assert.Equal(Path.GetFullPath(dir), config.CachePath);
            Assert.False(config.EnableVerboseLog);
        }
        finally
        {
            // The data path is static, so it is put back for later tests. The folder is deleted
            // only if something has created it.
            Application.SetPersistentDataPath(null);
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
