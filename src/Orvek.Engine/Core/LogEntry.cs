namespace Orvek.Engine.Core;

/// <summary>One console message as handed to <see cref="EngineLog.MessageLogged"/>.</summary>
public readonly record struct LogEntry(string Text, string StackTrace, LogSeverity Severity);
