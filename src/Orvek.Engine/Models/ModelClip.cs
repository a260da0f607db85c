namespace Orvek.Engine.Models;

/// <summary>
/// One animation of a model: key-framed channels that move, turn and scale nodes, each node named
/// by its path from the model's top level so that any instance of the model can be driven.
/// </summary>
public sealed class ModelClip
{
    internal ModelClip(string name, ModelChannel[] channels)
    {
        Name = name;
        Channels = channels;
        foreach (var c in channels)
        {
            if (c.Times.Length > 0)
            {
                Length = Math.Max(Length, c.Times[^1]);
            }
        }
    }

    public string Name { get; }

    /// <summary>Seconds from the first key to the last key of any channel.</summary>
    public float Length { get; }

    public IReadOnlyList<ModelChannel> Channels { get; }
}
