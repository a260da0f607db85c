/*
 * Holds event names as constants, each equal to its own identifier. Assemblies using them copy the
 * text when compiled, so a changed value needs those rebuilt too.
 */
namespace OrvekTS;

/// <summary>Event names shared by the host and the scripts.</summary>
public class UIViewEvent
{
    public const string EVENT_ITEM_CHOOSE_UPDATE = "EVENT_ITEM_CHOOSE_UPDATE";
    public const string EVENT_CLOSE_CHALLENGESHOP_UPDATE = "EVENT_CLOSE_CHALLENGESHOP_UPDATE";
    public const string VIEW_OPEN = "VIEW_OPEN";
    public const string VIEW_CLOSE = "VIEW_CLOSE";
    public const string VIEW_PRELOAD_OVER = "VIEW_PRELOAD_OVER";
    public const string GAME_START_PROGRESS = "GAME_START_PROGRESS";
    public const string EVENT_UPDATE_BAG_LIST = "EVENT_UPDATE_BAG_LIST";
}
