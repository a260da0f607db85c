namespace Orvek.Engine.Content;

/// <summary>How a bundle file is stored on disk; the content build decides.</summary>
public enum BundleStorage
{
    Plain,
    Offset,
    Scrambled,
    Memory,
}
