namespace Orvek.Engine.Core;

/// <summary>Console message kinds; the numbers are the ones message handlers receive.</summary>
public enum LogSeverity
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
