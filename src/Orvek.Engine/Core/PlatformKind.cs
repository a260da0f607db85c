namespace Orvek.Engine.Core;

/// <summary>What the application presents itself as; a setting, not a detection.</summary>
public enum PlatformKind
{
    WindowsEditor,
    MacEditor,
    WindowsPlayer,
    LinuxPlayer,
    Android,
    IPhone,
    Web,
}
