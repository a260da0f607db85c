namespace OrvekTS;

/// <summary>Event names shared by the host and the scripts.</summary>
public class GameEvent
{
    public const string GAME_START = "GAME_START";
    public const string GAME_OVER = "GAME_OVER";
}
