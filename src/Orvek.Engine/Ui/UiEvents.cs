/*
 * Ties listeners to dispatches by string: UiObject builds its listeners with these names and
 * raises events by them. Constants are compiled into their users, so changing a value means
 * rebuilding dependent assemblies.
 */
namespace Orvek.Engine.Ui;

/// <summary>The event type names the toolkit raises.</summary>
public static class UiEvents
{
    public const string Click = "onClick";
    public const string TouchBegin = "onTouchBegin";
    public const string TouchMove = "onTouchMove";
    public const string TouchEnd = "onTouchEnd";
    public const string AddedToStage = "onAddedToStage";
    public const string RemovedFromStage = "onRemovedFromStage";
    public const string SizeChanged = "onSizeChanged";
    public const string Changed = "onChanged";
    public const string KeyDown = "onKeyDown";
    public const string StageResized = "onStageResized";
}
