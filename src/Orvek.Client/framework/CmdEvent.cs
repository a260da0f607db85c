namespace OrvekTS;

/// <summary>Event names shared by the host and the scripts.</summary>
public class CmdEvent
{
    public const string LOG_2_UI = "LOG_2_UI";
}
