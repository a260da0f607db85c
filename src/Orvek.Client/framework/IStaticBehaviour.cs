namespace OrvekTS;

/// <summary>Adds and removes script actions on a named frame-callback list.</summary>
public interface IStaticBehaviour
{
    void AddAction(string? actionName, Action? action);

    void RemoveAction(string? actionName, Action? action);
}
