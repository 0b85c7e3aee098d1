using System.Numerics;
using Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// GPU meshes for the engine's shapes, made once per window. Bevelled boxes are made per size (their rounding is
/// in world units, so the object's scale is built into the mesh rather than applied to it) and kept for the window.
/// </summary>
public sealed class MeshCache : IDisposable
{
    /// <summary>Sizes are told apart to a thousandth of a unit: the blocks of a tower share one mesh.</summary>
    private const float SizeStep = 1e-3f;

    /// <summary>
    /// Steps per eighth of a turn of the rounding: two read as round at a block's size and keep a block at 300
    /// triangles, so a whole resting tower still fits one merged mesh.
    /// </summary>
    private const int BevelSegments = 2;

    private readonly RlMesh box;
    private readonly RlMesh cylinder;
    private readonly RlMesh plane;
    /// <summary>
    /// Steps for the light's view of a bevelled box: its corners are a subset of the drawn box's, so the caster lies
    /// just inside the surface it shadows (no self-shadowing), and its outline differs by a tenth of the rounding
    /// radius, well under the shadows' soft edge, for a third of the triangles.
    /// </summary>
    private const int ShadowBevelSegments = 1;

    private readonly Dictionary<(int X, int Y, int Z, float Bevel), RlMesh> bevelled = new();
    private readonly Dictionary<(int X, int Y, int Z, float Bevel), RlMesh> shadowBevelled = new();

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

    /// <summary>Bevelled meshes made so far (one per size).</summary>
    public int BevelledCount => bevelled.Count;

    /// <summary>
    /// The GPU mesh for <paramref name="r"/> and its model matrix (row-vector convention). A bevelled box is built
    /// at the object's own scale and placed without it; parents' scales still apply.
    /// </summary>
    public RlMesh For(MeshRenderer r, out Matrix4x4 model) => For(r, out model, bevelled, BevelSegments);

    /// <summary>As <see cref="For(MeshRenderer, out Matrix4x4)"/>, with bevelled boxes of fewer triangles, for the shadow map.</summary>
    public RlMesh ForShadow(MeshRenderer r, out Matrix4x4 model) => For(r, out model, shadowBevelled, ShadowBevelSegments);

    private RlMesh For(MeshRenderer r, out Matrix4x4 model, Dictionary<(int X, int Y, int Z, float Bevel), RlMesh> bevelled, int segments)
    {
        var mesh = r.Mesh;
        var world = r.Transform.LocalToWorld;
        var scale = r.Transform.LocalScale;
        if (mesh.Bevel <= 0f || mesh.Shape != MeshShape.Box || scale.X <= 0f || scale.Y <= 0f || scale.Z <= 0f)
        {
            model = ModelMatrix(mesh.Shape, world);
            return Get(mesh.Shape);
        }
        model = Matrix4x4.CreateScale(1f / scale.X, 1f / scale.Y, 1f / scale.Z) * world;
        var key = ((int)MathF.Round(scale.X / SizeStep), (int)MathF.Round(scale.Y / SizeStep), (int)MathF.Round(scale.Z / SizeStep), mesh.Bevel);
        if (!bevelled.TryGetValue(key, out var gpu))
        {
            gpu = Upload(MeshGeometry.BevelBox(scale, mesh.Bevel, segments));
            bevelled.Add(key, gpu);
        }
        return gpu;
    }

    /// <summary>Copies <paramref name="geometry"/> into a new GPU mesh.</summary>
    public static RlMesh Upload(MeshGeometry geometry)
    {
        var gpu = new RlMesh(geometry.Positions.Length, geometry.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        geometry.Positions.CopyTo(gpu.VerticesAs<Vector3>());
        geometry.Normals.CopyTo(gpu.NormalsAs<Vector3>());
        geometry.TexCoords.CopyTo(gpu.TexCoordsAs<Vector2>());
        geometry.Indices.CopyTo(gpu.IndicesAs<ushort>());
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>The model matrix (row-vector convention) that places the shape's GPU mesh at <paramref name="world"/>.</summary>
    public static Matrix4x4 ModelMatrix(MeshShape shape, Matrix4x4 world) =>
        shape == MeshShape.Cylinder ? CylinderOffset * world : world;

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadMesh(box);
        Raylib_cs.Raylib.UnloadMesh(cylinder);
        Raylib_cs.Raylib.UnloadMesh(plane);
        foreach (var mesh in bevelled.Values.Concat(shadowBevelled.Values))
            Raylib_cs.Raylib.UnloadMesh(mesh);
        bevelled.Clear();
        shadowBevelled.Clear();
    }
}
