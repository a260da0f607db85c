using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Rendering;

/// <summary>
/// One immediate draw of a mesh for one frame: where, with what, on which layer, and whether it
/// casts and receives shadows (projections) as a renderer on that layer would.
/// </summary>
public readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 Matrix, Material Material, int Layer, bool CastShadows = true, bool ReceiveShadows = true);
