/*
 * Associates draw lists with cameras through a static weak table, one list of pairs per camera
 * covering all stages. The add and remove methods edit that list in place. GetDrawLists hands out
 * a filtered copy, whereas AttachedTo returns the live list, whose callers must check the stage
 * themselves.
 */
using System.Runtime.CompilerServices;

namespace Orvek.Engine.Rendering;

/// <summary>The draw lists attached to cameras, by stage, in the order they were attached.</summary>
public static class CameraDrawLists
{
    /// <summary>
    /// The weak table lets a camera be collected together with its attachments, without an explicit
    /// removal first.
    /// </summary>
    private static readonly ConditionalWeakTable<Camera, List<(CameraStage Stage, RendererDrawList List)>> Attached = new();

    public static void AddDrawList(this Camera camera, CameraStage stage, RendererDrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(drawList);
        Attached.GetOrCreateValue(camera).Add((stage, drawList));
    }

    public static void RemoveDrawList(this Camera camera, CameraStage stage, RendererDrawList drawList)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (Attached.TryGetValue(camera, out var list))
        {
            // Matches by reference, and removes repeated attachments of the pair together. An
            // emptied list stays in the table and counts as 0.
            list.RemoveAll(e => e.Stage == stage && ReferenceEquals(e.List, drawList));
        }
    }

    public static void RemoveAllDrawLists(this Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        // Drops the whole list, for all stages; a later add starts a new one.
        Attached.Remove(camera);
    }

    public static int GetDrawListCount(this Camera camera) =>
        Attached.TryGetValue(camera, out var list) ? list.Count : 0;

    /// <summary>The lists at one stage, in attaching order.</summary>
    public static RendererDrawList[] GetDrawLists(this Camera camera, CameraStage stage)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!Attached.TryGetValue(camera, out var list))
        {
            return Array.Empty<RendererDrawList>();
        }

        return list.Where(e => e.Stage == stage).Select(e => e.List).ToArray();
    }

    /// <summary>For the backend: visits the lists at a stage without allocating.</summary>
    internal static List<(CameraStage Stage, RendererDrawList List)>? AttachedTo(Camera camera) =>
        Attached.TryGetValue(camera, out var list) ? list : null;
}
