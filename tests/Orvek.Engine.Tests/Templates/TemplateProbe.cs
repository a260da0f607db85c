/*
 * Gives the template tests a component to fill from JSON, with fields of the value, reference and
 * collection kinds they write, and a record of when it was created. OnCreate copies count into
 * countWhenCreated, so a test can tell whether the fields were set first.
 */
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;
using Orvek.Engine.Tweening;

namespace Orvek.Engine.Tests.Templates;

/// <summary>A component with one member of each kind a template can set; it notes what it saw when created.</summary>
public sealed class TemplateProbe : Component
{
    [Serializable]
    public sealed class Slot
    {
        /// <summary>
        /// With this the class has no parameterless constructor, so a template cannot rely on new
        /// Slot() to make one.
        /// </summary>
        public Slot(int id) => this.id = id;

        public int id;
        public SceneObject? gameObject;
    }

    public int count;
    public float speed;
    public string label = "";
    public bool flag;
    public Ease ease;
    public Vector3 offset;
    public Color tint;
    public Quaternion turn = Quaternion.identity;
    public SceneObject? target;
    public Transform? pivot;
    public TemplateProbe? peer;
    public Slot?[]? slots;
    public List<int> numbers = new();
    public Dictionary<string, float> weights = new();
    public Orvek.Engine.Rendering.Material? material;

    /// <summary>
    /// Writes the same field as count but throws on a negative value before storing it. Zero is
    /// accepted. It lets a test make a member fail while a template is being built.
    /// </summary>
    public int Guarded
    {
        get => count;
        set => count = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "no negative counts");
    }

    /// <summary>
    /// Stays at -1 until OnCreate has run; a template's count would not normally be negative, so
    /// the two cases cannot be confused.
    /// </summary>
    public int countWhenCreated = -1;

    protected override void OnCreate() => countWhenCreated = count;
}
