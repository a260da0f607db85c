/// <summary>Property names of the orb shader.</summary>
public static class OrbVariable
{
    public const string SURFACE_COLOR = "_SurfaceColor";
    public const string ACCENT_COLOR = "_Color";
    public const string BASE_COLOR = "_BaseColor";
    public const string FILL = "_Fill";
}
