/*
 * Turns clip channels into local transform values for Animator. Apply first resolves each clip's
 * channels to slots, then samples into one or two buffers, blends them if both count, and writes
 * the result. A slot is one index into the target list, the rest list and both buffers, so these
 * must stay in step; slots are only ever added. Animator builds a new binding when its motion root
 * changes, which captures rest poses afresh.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Models;

namespace Orvek.Engine.Animation;

/// <summary>
/// An animator's hold on the transforms its clips move: one slot per transform (found by the
/// channel's node path below the motion root) with its rest pose, and for each clip which slot
/// each channel writes. Samples clips into pose buffers and blends them without allocating.
/// </summary>
internal sealed class PoseBinding
{
    private readonly Transform root;
    private readonly List<Transform> targets = new();
    private readonly List<(Vector3 Position, Quaternion Rotation, Vector3 Scale)> rest = new();
    private readonly Dictionary<ModelClip, int[]> channelSlots = new();
    private Pose a = new(0);
    private Pose b = new(0);

    public PoseBinding(Transform root) => this.root = root;

    public Transform Root => root;

    /// <summary>Samples one clip (or blends two by <paramref name="weight"/> of the second) and writes the result to the transforms.</summary>
    public void Apply(ModelClip? first, float firstTime, ModelClip? second, float secondTime, float weight)
    {
        var firstSlots = first is null ? null : SlotsOf(first);
        var secondSlots = second is null ? null : SlotsOf(second);
        // Checked only after both clips have their slots, because resolving a clip can add
        // targets.
        if (a.Length != targets.Count)
        {
            a = new Pose(targets.Count);
            b = new Pose(targets.Count);
        }

        Sample(first, firstSlots, firstTime, a);
        if (second is null || weight <= 0f)
        {
            Write(a);
            return;
        }

        Sample(second, secondSlots, secondTime, b);
        if (first is null || weight >= 1f)
        {
            Write(b);
            return;
        }

        // A transform that only one clip moves blends against its rest pose: with x at 4 in the
        // first clip, a rest x of 0 and weight 0.25, it lands on 3. Merging the Touched flags
        // makes Write include it.
        for (var i = 0; i < targets.Count; i++)
        {
            a.Position[i] = Vector3.Lerp(a.Position[i], b.Position[i], weight);
            a.Rotation[i] = Quaternion.Slerp(a.Rotation[i], b.Rotation[i], weight);
            a.Scale[i] = Vector3.Lerp(a.Scale[i], b.Scale[i], weight);
            a.Touched[i] |= b.Touched[i];
        }

        Write(a);
    }

    /// <summary>
    /// The result is cached per clip, including -1 for a path that was not found, so a node added
    /// later under that path is not picked up by this binding.
    /// </summary>
    private int[] SlotsOf(ModelClip clip)
    {
        if (channelSlots.TryGetValue(clip, out var slots))
        {
            return slots;
        }

        slots = new int[clip.Channels.Count];
        for (var c = 0; c < slots.Length; c++)
        {
            var target = root.Find(clip.Channels[c].NodePath);
            if (target is null)
            {
                slots[c] = -1;
                continue;
            }

            // Channels of either clip that name the same transform share a slot, which is what
            // lets the two buffers be blended index by index.
            var slot = targets.IndexOf(target);
            if (slot < 0)
            {
                targets.Add(target);
                // Rest is the local pose at the moment a clip first names the transform, before
                // this binding has written to it.
                rest.Add((target.LocalPosition, target.LocalRotation, target.LocalScale));
                slot = targets.Count - 1;
            }

            slots[c] = slot;
        }

        channelSlots[clip] = slots;
        return slots;
    }

    private void Sample(ModelClip? clip, int[]? slots, float time, Pose pose)
    {
        // Starting from rest keeps the previous frame's values out of the buffer and gives parts
        // without a channel a defined value.
        for (var i = 0; i < targets.Count; i++)
        {
            (pose.Position[i], pose.Rotation[i], pose.Scale[i]) = rest[i];
            pose.Touched[i] = false;
        }

        if (clip is null)
        {
            return;
        }

        for (var c = 0; c < slots!.Length; c++)
        {
            var slot = slots[c];
            if (slot < 0)
            {
                continue;
            }

            var channel = clip.Channels[c];
            var v = channel.Sample(time);
            pose.Touched[slot] = true;
            switch (channel.Target)
            {
                case ChannelTarget.Position:
                    pose.Position[slot] = new Vector3(v.x, v.y, v.z);
                    break;
                case ChannelTarget.Rotation:
                    pose.Rotation[slot] = new Quaternion(v.x, v.y, v.z, v.w);
                    break;
                default:
                    pose.Scale[slot] = new Vector3(v.x, v.y, v.z);
                    break;
            }
        }
    }

    private void Write(Pose pose)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            // Untouched transforms keep whatever other code gave them. A touched one gets all
            // three parts, so a clip with only a rotation channel also puts position and scale
            // back to rest.
            if (!pose.Touched[i] || !EngineObject.IsAlive(t))
            {
                continue;
            }

            t.LocalPosition = pose.Position[i];
            t.LocalRotation = pose.Rotation[i];
            t.LocalScale = pose.Scale[i];
        }
    }

    private sealed class Pose(int length)
    {
        public readonly Vector3[] Position = new Vector3[length];
        public readonly Quaternion[] Rotation = new Quaternion[length];
        public readonly Vector3[] Scale = new Vector3[length];
        public readonly bool[] Touched = new bool[length];

        public int Length => Position.Length;
    }
}
