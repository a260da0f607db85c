using Orvek.Engine.Core;
using Orvek.Engine.Rendering;
using Raylib_cs;

namespace Orvek.Engine.Backend;

/// <summary>
/// The compiled programs of the shaders found by name, compiled on first use and kept while the
/// window lives. A shader whose name now finds another source (the content brought its own) is
/// compiled again; one that does not compile is reported once and then left out.
/// </summary>
internal sealed class ShaderPrograms : IDisposable
{
    private readonly Dictionary<string, ShaderProgram> programs = new(StringComparer.Ordinal);

    /// <summary>The programs of the one window; released with its renderer.</summary>
    public static ShaderPrograms Shared { get; } = new();

    /// <summary>The program for a shader name, or null when no shader has that name or it does not compile.</summary>
    public ShaderProgram? Find(string? shaderName)
    {
        if (Rendering.Shader.Find(shaderName) is not { } source)
        {
            return null;
        }

        if (programs.TryGetValue(source.name, out var known))
        {
            if (ReferenceEquals(known.Source, source))
            {
                return known.IsUsable ? known : null;
            }

            known.Dispose();
        }

        var program = ShaderProgram.Compile(source);
        if (!program.IsUsable)
        {
            EngineLog.Error($"The shader \"{source.name}\" does not compile; what uses it draws without it.");
        }

        programs[source.name] = program;
        return program.IsUsable ? program : null;
    }

    /// <summary>Drops the programs without freeing them: their GL context is gone.</summary>
    public void Forget() => programs.Clear();

    public void Dispose()
    {
        foreach (var program in programs.Values)
        {
            program.Dispose();
        }

        programs.Clear();
    }
}
