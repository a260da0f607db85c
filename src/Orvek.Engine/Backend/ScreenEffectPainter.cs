using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// Plays recorded screen effects over the screen picture. Each pass copies what the screen shows
/// into a picture texture and draws it back over the whole screen through the pass's shader, so
/// every effect sees what the ones before it left. Shaders come from the shared programs, so a
/// content shader of an effect's name is the one drawn.
/// </summary>
internal sealed class ScreenEffectPainter : IDisposable
{
    private Texture2D picture;
    private bool hasPicture;

    public void Apply(IReadOnlyList<ScreenEffectBlit> blits)
    {
        for (var i = 0; i < blits.Count; i++)
        {
            var blit = blits[i];
            var shaderName = blit.Sheet.shaderName;
            if (Rendering.Shader.Find(shaderName) is null)
            {
                EngineLog.Error($"The screen shader \"{shaderName}\" is not part of the build.");
                continue;
            }

            if (ShaderPrograms.Shared.Find(shaderName) is not { } program)
            {
                continue;
            }

            CapturePicture();
            Raylib.BeginShaderMode(program.Native);
            try
            {
                program.SetUniforms(blit.Sheet);
                var source = new Rectangle(0, 0, picture.Width, picture.Height);
                var target = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                Raylib.DrawTexturePro(picture, source, target, System.Numerics.Vector2.Zero, 0f, Color.White);
                Rlgl.DrawRenderBatchActive();
            }
            finally
            {
                Raylib.EndShaderMode();
            }
        }
    }

    public void Dispose()
    {
        if (hasPicture)
        {
            Raylib.UnloadTexture(picture);
            hasPicture = false;
        }
    }

    private void CapturePicture()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (hasPicture && (picture.Width != image.Width || picture.Height != image.Height))
            {
                Raylib.UnloadTexture(picture);
                hasPicture = false;
            }

            if (!hasPicture)
            {
                picture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(picture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(picture, TextureWrap.Clamp);
                hasPicture = true;
            }
            else
            {
                unsafe
                {
                    Raylib.UpdateTexture(picture, image.Data);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
