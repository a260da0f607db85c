using Orvek.Engine.Core;
using Orvek.Engine.Rendering;

namespace Orvek.Client.Ui;

/// <summary>The shared material an orb component drives: the one on the mesh renderer of its own object.</summary>
internal static class OrbMaterial
{
    public static Material? Find(Component component) => component.GetComponent<MeshRenderer>()?.sharedMaterial;

    public static void ReportMissing(Component component) =>
        EngineLog.Error(component.GetType().Name + " on \"" + (component.SceneObject?.Name ?? string.Empty) + "\" needs a mesh renderer with a material.");
}
