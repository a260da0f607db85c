using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Ui;

/// <summary>The shared material an orb component drives: the one on the mesh renderer of its own object.</summary>
internal static class OrbMaterial
{
    public static Material? Find(Component component) => component.GetComponent<MeshRenderer>()?.sharedMaterial;

    /// <summary>The component's material, or null after reporting that it has none.</summary>
    public static Material? FindOrReport(Component component)
    {
        var material = Find(component);
        if (material is null)
        {
            ReportMissing(component);
        }

        return material;
    }

    public static void ReportMissing(Component component) =>
        EngineLog.Error(component.GetType().Name + " on \"" + (component.SceneObject?.Name ?? string.Empty) + "\" needs a mesh renderer with a material.");
}
