namespace Orvek.Engine.Rendering;

/// <summary>
/// One recorded full-screen draw: the source picture through a sheet's shader pass into the
/// destination, which keeps its content (it is not cleared first). The sheet's values are copied
/// when recorded, so a later change to the sheet leaves the draw as recorded.
/// </summary>
public sealed record ScreenEffectBlit(ScreenEffectTarget Source, ScreenEffectTarget Destination, Material Sheet, int Pass);
