using Orvek.Engine.Mathematics;
using Orvek.Engine.Rendering;

/// <summary>One afterimage: a snapshot mesh drawn where it was taken, with its own material copy.</summary>
public sealed class AboutVFXGhostItem
{
    public Mesh Mesh;
    public Matrix4x4 Matrix;
    public Material Mat;
    public float Age;
    public float FadeLerp;
    public float Alpha = 1f;

    public AboutVFXGhostItem(Mesh mesh, Matrix4x4 matrix, Material mat)
    {
        Mesh = mesh;
        Matrix = matrix;
        Mat = mat;
    }
}
