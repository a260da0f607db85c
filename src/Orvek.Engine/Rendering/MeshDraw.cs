using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Rendering;

/// <summary>One immediate draw of a mesh for one frame: where, with what, and on which layer.</summary>
public readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 Matrix, Material Material, int Layer);
