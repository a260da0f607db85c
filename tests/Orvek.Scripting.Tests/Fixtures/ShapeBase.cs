namespace Fixtures;

/// <summary>An abstract class: scripts cannot construct it; its members serve derived objects.</summary>
public abstract class ShapeBase : IShape
{
    public string Kind = "shape";

    public virtual string Describe() => "base";

    public string BaseOnly() => "from base";
}
