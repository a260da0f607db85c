namespace Fixtures;

/// <summary>Not exposed: its members reach scripts only where a list names them.</summary>
public class GaugeBase
{
    public string Describe() => "gauge";

    public string Hidden() => "hidden";
}
