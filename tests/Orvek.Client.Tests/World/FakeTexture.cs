/*
 * Supplies a texture of a chosen size that stays alive and holds no pixels.
 */
using Orvek.Engine.Rendering;

namespace Orvek.Client.Tests.World;

internal sealed class FakeTexture(int width, int height) : ITexture
{
    public int Width => width;
    public int Height => height;
    public bool IsRenderTarget => false;
    public bool IsAlive => true;
}
