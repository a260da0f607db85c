using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Rendering;

/// <summary>
/// Something a camera draws: enabled renderers on active objects whose layer is in a camera's
/// culling mask. Cameras draw opaque materials before transparent ones (see
/// <see cref="Material.IsTransparent"/>) and, within each, lower sorting orders first and farther
/// renderers first. Subclasses that override <see cref="OnEnable"/> or <see cref="OnDisable"/> call the base.
/// </summary>
public abstract class Renderer : Component
{
    private Material? shared;
    private bool ownsMaterial;
    private Material?[]? moreSlots;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => shared;
        set
        {
            shared = value;
            ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: the first read replaces the shared material by a copy that
    /// only this renderer uses (a renderer without one gets a new default material), so changing
    /// it leaves other renderers alone. Assigning makes the given material this renderer's own.
    /// </summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial || shared is null)
            {
                shared = shared is null ? new Material(DefaultShader) : new Material(shared);
                ownsMaterial = true;
            }

            return shared;
        }
        set
        {
            shared = value;
            ownsMaterial = value is not null;
        }
    }

    /// <summary>The material slots, one per sub-mesh; slot 0 is <see cref="sharedMaterial"/>. An empty array leaves one empty slot.</summary>
    public Material?[] sharedMaterials
    {
        get => moreSlots is null ? new[] { shared } : [shared, .. moreSlots];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterial = value.Length > 0 ? value[0] : null;
            moreSlots = value.Length > 1 ? value[1..] : null;
        }
    }

    public const string DefaultShader = "Unlit/Texture";

    /// <summary>Whether cameras draw it in their transparent queue; kinds that always blend say so whatever their material.</summary>
    internal virtual bool DrawsBlended => sharedMaterial is { IsTransparent: true };

    /// <summary>
    /// A world box that holds everything this renderer draws, for cameras to leave out what they
    /// cannot see; false when the renderer does not know one and is always drawn.
    /// </summary>
    internal virtual bool TryGetWorldBounds(out Physics.Bounds bounds)
    {
        bounds = default;
        return false;
    }

    /// <summary>A box in an object's own space, as the world box around its eight corners.</summary>
    internal static Physics.Bounds ToWorld(in Physics.Bounds local, in Matrix4x4 toWorld)
    {
        // The box around the eight moved corners: its half sizes are the extents through the
        // matrix's absolute values, the same box as enclosing the corners one by one.
        var c = toWorld.MultiplyPoint3x4(local.center);
        var e = local.extents;
        var x = MathF.Abs(toWorld.m00) * e.x + MathF.Abs(toWorld.m01) * e.y + MathF.Abs(toWorld.m02) * e.z;
        var y = MathF.Abs(toWorld.m10) * e.x + MathF.Abs(toWorld.m11) * e.y + MathF.Abs(toWorld.m12) * e.z;
        var z = MathF.Abs(toWorld.m20) * e.x + MathF.Abs(toWorld.m21) * e.y + MathF.Abs(toWorld.m22) * e.z;
        return new Physics.Bounds(c, new Vector3(x * 2f, y * 2f, z * 2f));
    }

    /// <summary>How many material slots the renderer has (at least one).</summary>
    internal int MaterialSlotCount => 1 + (moreSlots?.Length ?? 0);

    /// <summary>The material of a slot without copying the slot array; null past the last slot.</summary>
    internal Material? MaterialAt(int slot) =>
        slot == 0 ? shared : moreSlots is not null && (uint)(slot - 1) < (uint)moreSlots.Length ? moreSlots[slot - 1] : null;

    public int sortingOrder { get; set; }

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>Whether a camera draws this renderer now: live and on an active object.</summary>
    public bool isVisibleToCameras => IsActiveAndEnabled;

    protected override void OnEnable() => Runtime?.Rendering.Add(this);

    protected override void OnDisable() => Runtime?.Rendering.Remove(this);

    /// <summary>Copies the renderer's settings; a copy shares the material until it reads its own.</summary>
    protected internal override void CopyTo(Component copy, InstanceRemap remap)
    {
        base.CopyTo(copy, remap);
        var r = (Renderer)copy;
        r.shared = shared;
        r.ownsMaterial = false;
        r.moreSlots = (Material?[]?)moreSlots?.Clone();
        r.sortingOrder = sortingOrder;
    }
}
