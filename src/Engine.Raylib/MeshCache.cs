using System.Numerics;
using Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>GPU meshes for the engine's shapes, made once per window.</summary>
public sealed class MeshCache : IDisposable
{
    private readonly RlMesh box;
    private readonly RlMesh cylinder;
    private readonly RlMesh plane;

    public MeshCache()
    {
        box = Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f);
        cylinder = Raylib_cs.Raylib.GenMeshCylinder(0.5f, 1f, 40);
        plane = Raylib_cs.Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    /// <summary>raylib's cylinder stands on y = 0; the engine's is centred.</summary>
    public static Matrix4x4 CylinderOffset { get; } = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    public RlMesh Get(MeshShape shape) => shape switch
    {
        MeshShape.Cylinder => cylinder,
        MeshShape.Plane => plane,
        _ => box,
    };

    /// <summary>The model matrix (row-vector convention) that places the shape's GPU mesh at <paramref name="world"/>.</summary>
    public static Matrix4x4 ModelMatrix(MeshShape shape, Matrix4x4 world) =>
        shape == MeshShape.Cylinder ? CylinderOffset * world : world;

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadMesh(box);
        Raylib_cs.Raylib.UnloadMesh(cylinder);
        Raylib_cs.Raylib.UnloadMesh(plane);
    }
}
