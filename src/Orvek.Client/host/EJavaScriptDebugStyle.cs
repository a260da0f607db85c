namespace OrvekTS;

/// <summary>How the script start waits for a debugger.</summary>
public enum EJavaScriptDebugStyle
{
    AnyTime = 0,
    Sync = 1,
    Async = 2,
}
