using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Rendering;

/// <summary>
/// Meshes drawn for one frame without a scene object: requested before the render, drawn by every
/// camera whose culling mask takes their layer, in that camera's queues among its renderers as
/// their material says, then forgotten. A material's "_Opacity", when it has one, scales the
/// tint's alpha (as it does for renderers).
/// </summary>
public sealed class MeshDraws
{
    public const string OpacityProperty = "_Opacity";

    private const string StageName = "Forget immediate draws";

    private static readonly EngineLocal<MeshDraws> Queues = new(static r => new MeshDraws(r));

    private List<MeshDraw> pending = new();
    private List<MeshDraw> drawn = new();

    private MeshDraws(EngineRuntime runtime)
    {
        runtime.Loop.AddRenderStage(StageName, RenderPhase.Overlay, _ => EndFrame());
    }

    /// <summary>The draws requested for the frame being built.</summary>
    public IReadOnlyList<MeshDraw> Pending => pending;

    /// <summary>The draws of the last rendered frame, for inspection.</summary>
    public IReadOnlyList<MeshDraw> LastFrame => drawn;

    public static MeshDraws Current => Of(EngineRuntime.Current);

    /// <summary>Requests one draw of <paramref name="mesh"/> in this frame.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, bool castShadows = true, bool receiveShadows = true)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        Current.pending.Add(new MeshDraw(mesh, matrix, material, layer, castShadows, receiveShadows));
    }

    internal static MeshDraws Of(EngineRuntime runtime) => Queues.For(runtime);

    /// <summary>The pending draws, or none when nothing has asked for the queue yet.</summary>
    internal static IReadOnlyList<MeshDraw> PendingOf(EngineRuntime? runtime) =>
        runtime is not null && Queues.TryGet(runtime, out var q) ? q.pending : Array.Empty<MeshDraw>();

    private void EndFrame()
    {
        (drawn, pending) = (pending, drawn);
        pending.Clear();
    }
}
