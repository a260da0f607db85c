namespace Orvek.Engine.Rendering;

/// <summary>One material per screen shader, kept across frames, into which renderers write their values.</summary>
public sealed class ScreenEffectSheets
{
    private readonly Dictionary<string, Material> sheets = new(StringComparer.Ordinal);

    /// <exception cref="InvalidOperationException">The shader is not part of the build.</exception>
    public Material Get(string shaderName)
    {
        ArgumentNullException.ThrowIfNull(shaderName);
        if (Shader.Find(shaderName) is null)
        {
            throw new InvalidOperationException($"The screen shader \"{shaderName}\" is not part of the build.");
        }

        if (!sheets.TryGetValue(shaderName, out var sheet))
        {
            sheet = new Material(shaderName);
            sheets[shaderName] = sheet;
        }

        return sheet;
    }
}
