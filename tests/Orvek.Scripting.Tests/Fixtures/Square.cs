namespace Fixtures;

/// <summary>Registered with only its own members; the rest comes from the base's binding.</summary>
public class Square : ShapeBase
{
    public override string Describe() => "square";

    public class Corner
    {
        public int Index = 3;
    }
}
