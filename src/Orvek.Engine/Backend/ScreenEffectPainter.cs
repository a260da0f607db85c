using System.Text.RegularExpressions;
using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// Plays recorded screen effects over the screen picture. Each pass copies what the screen shows
/// into a picture texture and draws it back over the whole screen through the pass's shader, so
/// every effect sees what the ones before it left. Shaders are compiled on first use and kept;
/// every uniform a shader declares is set from the sheet's property of the same name.
/// </summary>
internal sealed partial class ScreenEffectPainter : IDisposable
{
    private readonly Dictionary<string, Program> programs = new(StringComparer.Ordinal);
    private Texture2D picture;
    private bool hasPicture;

    public void Apply(IReadOnlyList<ScreenEffectBlit> blits)
    {
        for (var i = 0; i < blits.Count; i++)
        {
            var blit = blits[i];
            if (ProgramFor(blit.Sheet.shaderName) is not { } program)
            {
                continue;
            }

            CapturePicture();
            Raylib.BeginShaderMode(program.Shader);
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
        foreach (var p in programs.Values)
        {
            if (p.Shader.Id != 0)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }

        programs.Clear();
        if (hasPicture)
        {
            Raylib.UnloadTexture(picture);
            hasPicture = false;
        }
    }

    private Program? ProgramFor(string shaderName)
    {
        if (programs.TryGetValue(shaderName, out var known))
        {
            return known.Shader.Id == 0 ? null : known;
        }

        if (ScreenShader.Find(shaderName) is not { } source)
        {
            EngineLog.Error($"The screen shader \"{shaderName}\" is not part of the build.");
            return null;
        }

        var shader = Raylib.LoadShaderFromMemory(null, source.FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            EngineLog.Error($"The screen shader \"{shaderName}\" does not compile.");
            shader = default;
        }

        var program = new Program(shader, source.FragmentSource);
        programs[shaderName] = program;
        return shader.Id == 0 ? null : program;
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

    [GeneratedRegex(@"^\s*uniform\s+(float|vec4|sampler2D)\s+(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();

    private sealed class Program
    {
        private readonly List<(string Kind, string Name, int Location)> uniforms = new();

        public Program(Shader shader, string source)
        {
            Shader = shader;
            if (shader.Id == 0)
            {
                return;
            }

            foreach (Match m in UniformPattern().Matches(source))
            {
                var name = m.Groups[2].Value;
                if (name == "texture0")
                {
                    continue;
                }

                var location = Raylib.GetShaderLocation(shader, name);
                if (location >= 0)
                {
                    uniforms.Add((m.Groups[1].Value, name, location));
                }
            }
        }

        public Shader Shader { get; }

        public void SetUniforms(Rendering.Material sheet)
        {
            foreach (var (kind, name, location) in uniforms)
            {
                switch (kind)
                {
                    case "float":
                        Raylib.SetShaderValue(Shader, location, sheet.GetFloat(name), ShaderUniformDataType.Float);
                        break;
                    case "vec4":
                        // Colours and vectors are separate tables; a shader's vec4 takes whichever the sheet set.
                        Mathematics.Vector4 v = sheet.GetColor(name);
                        if (v.x == 0f && v.y == 0f && v.z == 0f && v.w == 0f)
                        {
                            v = sheet.GetVector(name);
                        }

                        Raylib.SetShaderValue(Shader, location, new System.Numerics.Vector4(v.x, v.y, v.z, v.w), ShaderUniformDataType.Vec4);
                        break;
                    default:
                        var texture = ScenePainter.Resolve(sheet.GetTexture(name))?.Texture
                            ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                        Raylib.SetShaderValueTexture(Shader, location, texture);
                        break;
                }
            }
        }
    }
}
