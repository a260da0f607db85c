namespace Orvek.Engine.Rendering;

/// <summary>
/// A texture cameras draw into and the UI can show. The GPU target is made on <see cref="Create"/>
/// (or when a camera first draws into it) through <see cref="GpuTextures.RenderTargetAllocator"/>;
/// without a window backend it stays a size with no pixels, which is all headless code needs.
/// </summary>
public sealed class RenderTexture : ITexture
{
    private static readonly List<RenderTexture> FreeTemporaries = new();

    private bool created;
    private bool temporaryInUse;

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "A render texture has a positive size.");
        }

        this.width = width;
        this.height = height;
        this.depth = depth;
        this.format = format;
    }

    public string name { get; set; } = string.Empty;

    public int width { get; }

    public int height { get; }

    /// <summary>Depth-buffer bits asked for: 0 gives none (cameras drawing into it layer far to near); any other request a depth buffer.</summary>
    public int depth { get; }

    public RenderTextureFormat format { get; }

    /// <summary>The backend's render target while created, else null.</summary>
    public ITexture? Native { get; private set; }

    int ITexture.Width => width;

    int ITexture.Height => height;

    bool ITexture.IsRenderTarget => true;

    bool ITexture.IsAlive => created;

    public bool IsCreated() => created;

    /// <summary>Makes the GPU target when a backend is installed; true once the texture exists.</summary>
    public bool Create()
    {
        if (created)
        {
            return true;
        }

        created = true;
        EnsureNative();
        return true;
    }

    /// <summary>Creates the texture and its GPU target if either is missing (a texture created before the window opened gets its target here).</summary>
    internal ITexture? EnsureNative()
    {
        created = true;
        if (Native is not { IsAlive: true })
        {
            Native = GpuTextures.RenderTargetAllocator?.Invoke(width, height, depth);
        }

        return Native;
    }

    /// <summary>Frees the GPU target; a later <see cref="Create"/> or camera draw makes a fresh one.</summary>
    public void Release()
    {
        if (Native is IDisposable disposable)
        {
            disposable.Dispose();
        }

        Native = null;
        created = false;
    }

    /// <summary>A render texture from the shared pool: a released one of the same size, depth and format when there is one.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        for (var i = FreeTemporaries.Count - 1; i >= 0; i--)
        {
            var candidate = FreeTemporaries[i];
            if (candidate.width == width && candidate.height == height && candidate.depth == depthBuffer && candidate.format == format)
            {
                FreeTemporaries.RemoveAt(i);
                candidate.temporaryInUse = true;
                return candidate;
            }
        }

        return new RenderTexture(width, height, depthBuffer, format) { temporaryInUse = true };
    }

    /// <summary>Gives a texture from <see cref="GetTemporary"/> back to the pool; anything else (or a second release) is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || !texture.temporaryInUse)
        {
            return;
        }

        texture.temporaryInUse = false;
        FreeTemporaries.Add(texture);
    }
}
