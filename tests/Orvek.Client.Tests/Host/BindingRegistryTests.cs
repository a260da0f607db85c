/*
 * Checks what BindingRegistry.Register puts within reach of scripts. Each test builds an
 * environment with that registration alone and reads the bridge: its registered types, and how
 * many binding records have been built. Expected types are found by reflection in the client
 * assembly, so the name list and the assembly must agree before the registry is even consulted.
 */
using Orvek.Scripting.Hosting;

namespace Orvek.Client.Tests.Host;

/// <summary>The client's registry: which of the system's types scripts reach, and that none is built early.</summary>
[Collection("Engine")]
public class BindingRegistryTests
{
    // The system's exposed types that this build has; every one must be reachable from scripts.
    private static readonly string[] SystemTypes =
    [
        "OrvekTS.EventCenter", "OrvekTS.EventCenter+EventObj", "OrvekTS.TSEvent", "OrvekTS.GameEvent", "OrvekTS.CmdEvent",
        "OrvekTS.AssetEvent", "OrvekTS.AddressablesEvent", "OrvekTS.UIViewEvent", "OrvekTS.GameConst", "OrvekTS.CfgObject",
        "OrvekTS.GameMgr", "OrvekTS.Behaviour", "OrvekTS.IStaticBehaviour", "OrvekTS.Timer", "OrvekTS.TimerObj", "TimerManage",
        "OrvekTS.ObjectPool", "OrvekTS.ObjectPoolIT", "OrvekTS.ReferencePool", "OrvekTS.ReferencePoolInfo", "OrvekTS.IReference",
        "OrvekTS.GameObjectPool", "OrvekTS.GObjectPool", "OrvekTS.Log", "OrvekTS.Logger", "OrvekTS.LoggerHelperExporter",
        "OrvekTS.RandomHelper", "OrvekTS.RandomEx", "Tween", "OrvekTS.JoystickModule",
        "AddModelToUI", "FGUIShowModel", "CreateRole",
        "OrvekTS.TSMain", "OrvekTS.TSMgr", "OrvekTS.ScriptLoader", "GameData", "GameConfigData", "LocalDataManage", "DataStat",
        "ProfilerUtility",
        "OrvekTS.AssetsPackageMgr", "OrvekTS.AddressableConfig", "OrvekTS.URLSetting", "BackgroundDownLoad",
        "OrvekTS.MapUtil", "OrvekTS.EntityDir", "GameObjectFollow", "RoleMovememnt", "SyncAnimation", "FollowEffect",
        "AnimEvent", "EffectEntity", "GameObjectContainer",
        "Map2D", "Map2DCamera", "TilesPool", "SmallMap", "OrvekTS.MapManager", "OrvekTS.MapGridObjects",
        "ProjectorShadow", "roleshadowctral", "ObjectOnClick", "SetHpMp",
        "OrvekTS.NetManager", "OrvekTS.IWebSocketClient", "OrvekTS.WebSocketClient", "OrvekTS.ArrayBuffPoolWrap",
        "OrvekTS.ByteArrayStream", "OrvekTS.ByteBuffer", "OrvekTS.ByteList", "OrvekTS.Packet", "OrvekTS.EndianBinaryReader",
        "OrvekTS.EndianBinaryWriter", "OrvekTS.EndianBitConverter", "OrvekTS.BigEndianBitConverter",
        "OrvekTS.LittleEndianBitConverter", "OrvekTS.API",
        "OrvekTS.UIManager", "OrvekTS.UIInfo", "OrvekTS.GameLoginView", "OrvekTS.GameLoginBinder", "FPSWidget", "WindowsQuit",
        "UIWorldFollow", "PostProcessHelper", "GrayScale", "BoomShake", "ScreenGlare",
        "SdkChannel", "SdkChannelBase", "SdkChannelQuick", "ZoloSDK", "SdkChannelUserInfo",
    ];

    /// <summary>
    /// Takes no engine context: listing types and reading a constant work without a running engine.
    /// The caller owns the environment and must dispose it.
    /// </summary>
    private static ScriptEnvironment NewEnvironment() => new(new ScriptEnvironmentOptions
    {
        Loader = MemoryModuleLoader.WithStartupModules(),
        Register = BindingRegistry.Register,
    });

    [Fact]
    public void Every_system_type_is_listed_once_and_the_host_only_ones_are_not()
    {
        var client = typeof(GameData).Assembly;
        using var env = NewEnvironment();
        var registered = env.Bridge.RegisteredTypes;

        // Compares the count with that of the distinct types, so a type registered twice fails
        // here.
        Assert.Equal(registered.Count, registered.Distinct().Count());
        // Names are in reflection form, with a plus sign before a nested type and no prefix for
        // the global namespace. A name the assembly lacks throws at once, whereas a type that
        // exists but is not registered is collected, so that a failure shows the missing ones
        // together.
        var missing = SystemTypes.Where(name => !registered.Contains(client.GetType(name, throwOnError: true)!)).ToArray();
        Assert.Empty(missing);
        foreach (var hostOnly in new[] { "Main", "OrvekTS.UpdateAction", "OrvekTS.LoggerHelper" })
        {
            // If the full name finds nothing, the last part is looked up alone, such as
            // LoggerHelper. Single throws when no type or several types match, so the check cannot
            // pass merely because the type is gone.
            var type = client.GetType(hostOnly) ?? client.GetTypes().Single(t => t.Name == hostOnly.Split('.')[^1]);
            Assert.DoesNotContain(type, registered);
        }
    }

    [Fact]
    public void Nothing_is_built_at_registration_and_the_first_touch_builds_that_type_only()
    {
        using var env = NewEnvironment();
        // Registration only lists types; building a record is put off until a script uses the
        // type.
        Assert.Equal(0, env.Bridge.BuiltRecordCount);

        env.Evaluate("touch", "host.OrvekTS.TSEvent.TICK");

        // Reading one constant must build the record of its own type and no other, which keeps
        // start-up cost independent of how many types are listed.
        Assert.Equal(1, env.Bridge.BuiltRecordCount);
        Assert.True(env.Bridge.IsBuilt(typeof(OrvekTS.TSEvent)));
        // A second environment, made while the first is still alive, must list the same types, so
        // registration cannot depend on being run only once.
        using var restarted = NewEnvironment();
        Assert.Equal(env.Bridge.RegisteredTypes, restarted.Bridge.RegisteredTypes);
    }
}
