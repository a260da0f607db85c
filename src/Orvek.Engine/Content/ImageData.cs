namespace Orvek.Engine.Content;

/// <summary>Decoded pixels on the CPU, 4 bytes per pixel in R, G, B, A order, rows from the top.</summary>
public sealed record ImageData(int Width, int Height, byte[] Pixels);
