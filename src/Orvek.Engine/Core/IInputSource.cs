namespace Orvek.Engine.Core;

/// <summary>
/// Feeds device state into the engine once per frame, at the start of the frame. The window
/// backend implements it over its window; tests use a fake.
/// </summary>
public interface IInputSource
{
    /// <summary>Writes the current held state of keys and buttons and the pointer position.</summary>
    void Poll(InputState state);
}
