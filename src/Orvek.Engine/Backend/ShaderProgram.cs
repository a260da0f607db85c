using System.Text.RegularExpressions;
using Orvek.Engine.Rendering;
using Raylib_cs;
using Material = Orvek.Engine.Rendering.Material;
using RayShader = Raylib_cs.Shader;

namespace Orvek.Engine.Backend;

/// <summary>
/// One compiled shader and the uniforms it declares, each set from the material property of the
/// same name. rlgl batches vertices under the current program and uniforms, so a draw through a
/// program flushes what came before, sets the values, and flushes its own vertices at the end.
/// </summary>
internal sealed partial class ShaderProgram : IDisposable
{
    // Set by rlgl itself: the batch's texture, its matrix and its colour.
    private static readonly HashSet<string> BatchUniforms = ["texture0", "mvp", "colDiffuse"];

    private readonly Uniform[] uniforms;
    private RayShader shader;

    private ShaderProgram(Rendering.Shader source, RayShader shader, Uniform[] uniforms)
    {
        Source = source;
        this.shader = shader;
        this.uniforms = uniforms;
    }

    public Rendering.Shader Source { get; }

    public bool IsUsable => shader.Id != 0;

    public RayShader Native => shader;

    public static ShaderProgram Compile(Rendering.Shader source)
    {
        var compiled = Raylib.LoadShaderFromMemory(source.VertexSource, source.FragmentSource);
        if (compiled.Id == 0 || compiled.Id == Rlgl.GetShaderIdDefault())
        {
            return new ShaderProgram(source, default, []);
        }

        var found = new List<Uniform>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var text in (string?[])[source.VertexSource, source.FragmentSource])
        {
            if (text is null) continue;
            foreach (Match m in UniformPattern().Matches(text))
            {
                var name = m.Groups[2].Value;
                if (BatchUniforms.Contains(name) || !names.Add(name)) continue;
                var location = Raylib.GetShaderLocation(compiled, name);
                if (location >= 0) found.Add(new Uniform(KindOf(m.Groups[1].Value), name, location));
            }
        }

        return new ShaderProgram(source, compiled, found.ToArray());
    }

    /// <summary>Starts drawing through this program with <paramref name="material"/>'s values; <see cref="End"/> closes it.</summary>
    public void Begin(Material material)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        SetUniforms(material);
    }

    /// <summary>Flushes what was drawn through the program and goes back to the pass's own shader.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        ScenePainter.RestorePassShader();
    }

    /// <summary>Writes every declared uniform from the material; a property it never set reads as its kind's zero, a texture as white.</summary>
    public void SetUniforms(Material material)
    {
        foreach (var u in uniforms)
        {
            switch (u.Kind)
            {
                case UniformKind.Float:
                    Raylib.SetShaderValue(shader, u.Location, material.GetFloat(u.Name), ShaderUniformDataType.Float);
                    break;
                case UniformKind.Int:
                    Raylib.SetShaderValue(shader, u.Location, material.GetInt(u.Name), ShaderUniformDataType.Int);
                    break;
                case UniformKind.Sampler:
                    var texture = ScenePainter.Resolve(material.GetTexture(u.Name))?.Texture
                        ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    Raylib.SetShaderValueTexture(shader, u.Location, texture);
                    break;
                default:
                    // Colours and vectors are separate tables; a vector uniform takes whichever the material set.
                    Mathematics.Vector4 v = material.TryGetColor(u.Name, out var c) ? c : material.GetVector(u.Name);
                    SetVector(u, new System.Numerics.Vector4(v.x, v.y, v.z, v.w));
                    break;
            }
        }
    }

    public void Dispose()
    {
        if (shader.Id != 0)
        {
            Raylib.UnloadShader(shader);
            shader = default;
        }
    }

    private void SetVector(in Uniform u, System.Numerics.Vector4 v)
    {
        switch (u.Kind)
        {
            case UniformKind.Vec2:
                Raylib.SetShaderValue(shader, u.Location, new System.Numerics.Vector2(v.X, v.Y), ShaderUniformDataType.Vec2);
                break;
            case UniformKind.Vec3:
                Raylib.SetShaderValue(shader, u.Location, new System.Numerics.Vector3(v.X, v.Y, v.Z), ShaderUniformDataType.Vec3);
                break;
            default:
                Raylib.SetShaderValue(shader, u.Location, v, ShaderUniformDataType.Vec4);
                break;
        }
    }

    private static UniformKind KindOf(string glsl) => glsl switch
    {
        "float" => UniformKind.Float,
        "int" => UniformKind.Int,
        "vec2" => UniformKind.Vec2,
        "vec3" => UniformKind.Vec3,
        "vec4" => UniformKind.Vec4,
        _ => UniformKind.Sampler,
    };

    [GeneratedRegex(@"^\s*uniform\s+(?:(?:lowp|mediump|highp)\s+)?(float|int|vec2|vec3|vec4|sampler2D)\s+(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformPattern();

    private enum UniformKind
    {
        Float,
        Int,
        Vec2,
        Vec3,
        Vec4,
        Sampler,
    }

    private readonly record struct Uniform(UniformKind Kind, string Name, int Location);
}
