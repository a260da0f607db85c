using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Ui;
using Orvek.Scripting.Hosting;

namespace Orvek.Client.Host;

/// <summary>
/// The parameter lists of host callbacks into which scripts may turn a function, in the order the
/// scripts and the host agreed on. Lists without a value type need no registration and are kept
/// for the record; lists whose types the host does not have yet (scenes, pointer events, tree nodes)
/// join when those types arrive.
/// </summary>
internal static class CallbackShapeList
{
    public static readonly Type[][] Shapes =
    [
        [typeof(object[])],
        [typeof(int)],
        [typeof(string), typeof(string), typeof(string), typeof(float)],
        [typeof(float)],
        [typeof(bool)],
        [typeof(bool), typeof(string)],
        [typeof(float), typeof(float)],
        [typeof(string), typeof(byte[])],
        [typeof(int), typeof(UiObject)],
        [typeof(string)],
        [typeof(int), typeof(int)],
        [typeof(int), typeof(int), typeof(long), typeof(long)],
        [typeof(SceneObject)],
        [typeof(string), typeof(string), typeof(LogSeverity)],
        [typeof(Vector3)],
        [typeof(bool), typeof(string), typeof(string)],
        [typeof(bool), typeof(string), typeof(Dictionary<string, string>)],
        [typeof(bool), typeof(SdkChannelUserInfo), typeof(string), typeof(Dictionary<string, string>)],
        [typeof(bool), typeof(SdkChannelUserInfo), typeof(string), typeof(string)],
        [typeof(OrvekTS.IWebSocketClient)],
        [typeof(OrvekTS.IWebSocketClient), typeof(ushort)],
        [typeof(OrvekTS.IWebSocketClient), typeof(int)],
        [typeof(OrvekTS.IWebSocketClient), typeof(string)],
        [typeof(OrvekTS.IWebSocketClient), typeof(byte[])],
        [typeof(OrvekTS.WebSocketClient), typeof(int)],
    ];

    /// <summary>Callbacks that answer: the pools' "take this one?" conditions.</summary>
    public static readonly Type[][] Predicates =
    [
        [typeof(SceneObject)],
        [typeof(UiObject)],
    ];

    /// <summary>Callbacks that hand back what they loaded: the UI toolkit's package file loader.</summary>
    public static readonly Type[][] Loaders =
    [
        [typeof(string), typeof(string), typeof(Type)],
    ];

    public static void RegisterAll(ScriptEnvironment environment)
    {
        foreach (var shape in Shapes)
        {
            environment.RegisterCallbackShape(shape);
        }

        foreach (var shape in Predicates)
        {
            environment.RegisterCallbackShapeWithResult(typeof(bool), shape);
        }

        foreach (var shape in Loaders)
        {
            environment.RegisterCallbackShapeWithResult(typeof(object), shape);
        }
    }
}
