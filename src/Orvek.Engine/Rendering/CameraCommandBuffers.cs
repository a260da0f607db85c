/*
 * Keeps, for each camera, one list of stage and buffer pairs shared by all stages. Adding creates
 * the list on first use, while the queries treat a camera without one as having nothing attached.
 * The extension methods hold no state besides the static table.
 */
using System.Runtime.CompilerServices;

namespace Orvek.Engine.Rendering;

/// <summary>The command buffers attached to cameras, by stage, in the order they were attached.</summary>
public static class CameraCommandBuffers
{
    /// <summary>
    /// Keys are held weakly and compared by reference, so an entry here does not keep its camera
    /// alive.
    /// </summary>
    private static readonly ConditionalWeakTable<Camera, List<(CameraStage Stage, CommandBuffer Buffer)>> Attached = new();

    public static void AddCommandBuffer(this Camera camera, CameraStage stage, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(buffer);
        // Duplicates are not filtered: attaching the same pair twice lists it twice.
        Attached.GetOrCreateValue(camera).Add((stage, buffer));
    }

    public static void RemoveCommandBuffer(this Camera camera, CameraStage stage, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (Attached.TryGetValue(camera, out var list))
        {
            // Takes out every copy of the pair, but leaves the same buffer attached at other
            // stages.
            list.RemoveAll(e => e.Stage == stage && ReferenceEquals(e.Buffer, buffer));
        }
    }

    public static void RemoveAllCommandBuffers(this Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Attached.Remove(camera);
    }

    public static int GetCommandBufferCount(this Camera camera) =>
        Attached.TryGetValue(camera, out var list) ? list.Count : 0;

    /// <summary>The buffers at one stage, in attaching order.</summary>
    public static CommandBuffer[] GetCommandBuffers(this Camera camera, CameraStage stage)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!Attached.TryGetValue(camera, out var list))
        {
            return Array.Empty<CommandBuffer>();
        }

        // The result is a new array, so callers may attach or remove buffers while walking it.
        return list.Where(e => e.Stage == stage).Select(e => e.Buffer).ToArray();
    }

    /// <summary>For the backend: visits the buffers at a stage without allocating.</summary>
    internal static List<(CameraStage Stage, CommandBuffer Buffer)>? AttachedTo(Camera camera) =>
        Attached.TryGetValue(camera, out var list) ? list : null;
}
