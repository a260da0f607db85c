/*
 * Forwards script log calls unchanged to the engine's log at the matching level, through one
 * shared instance without state.
 */
using Orvek.Engine.Core;

namespace Orvek.Scripting;

/// <summary>The environment's default log: the engine's console.</summary>
public sealed class EngineScriptLog : IScriptLog
{
    public static readonly EngineScriptLog Instance = new();

    public void Log(string text) => EngineLog.Log(text);

    public void Warning(string text) => EngineLog.Warning(text);

    public void Error(string text) => EngineLog.Error(text);
}
