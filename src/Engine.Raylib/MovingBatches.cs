using System.Numerics;
using Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Draws the renderers that move, or have not rested long enough to be merged for good, a few calls per look
/// instead of one each: their meshes are written into one dynamic mesh per look (split where it would pass 16-bit
/// indices), in world space, and its vertex buffers are rewritten in place each frame they move. A software renderer
/// pays per draw call far more than per triangle, so a moving tower costs a few draws a pass rather than one a block.
/// </summary>
/// <remarks>
/// The vertices are placed exactly as <see cref="DrawBatcher"/> places a resting group's, so a renderer passing from
/// one to the other lands on the same pixels. The light's view gets a second mesh of each batch from the lighter
/// shadow meshes (<see cref="MeshCache.ForShadow"/>), as the renderers drawn one by one had.
/// </remarks>
internal sealed unsafe class MovingBatches : IDisposable
{
    private const int MaxVertices = 65535;

    private readonly MeshCache meshes;
    private readonly Dictionary<DrawBatcher.Look, List<Batch>> byLook = new();
    private readonly Dictionary<DrawBatcher.Look, List<DrawBatcher.Member>> gathered = new();
    private readonly List<Batch> drawn = new();
    private readonly List<DrawBatcher.Look> emptied = new();

    public MovingBatches(MeshCache meshes)
    {
        this.meshes = meshes;
    }

    /// <summary>This frame's batches.</summary>
    public IReadOnlyList<Batch> Drawn => drawn;

    /// <summary>Renderers drawn inside this frame's batches.</summary>
    public int Renderers { get; private set; }

    /// <summary>
    /// Takes the renderers of <paramref name="singles"/> that fit a batch out of it (those left are drawn one by one)
    /// and brings every look's batches up to date.
    /// </summary>
    public void Build(List<MeshRenderer> singles)
    {
        drawn.Clear();
        Renderers = 0;
        foreach (var list in gathered.Values)
            list.Clear();
        var kept = 0;
        foreach (var r in singles)
        {
            var source = meshes.For(r, out _);
            if (source.VertexCount > MaxVertices || source.VertexCount == 0)
            {
                singles[kept++] = r;
                continue;
            }
            var look = DrawBatcher.LookOf(r);
            if (!gathered.TryGetValue(look, out var list))
            {
                list = new List<DrawBatcher.Member>();
                gathered.Add(look, list);
            }
            list.Add(new DrawBatcher.Member(r, r.Transform.Version, r.Mesh));
        }
        singles.RemoveRange(kept, singles.Count - kept);

        emptied.Clear();
        foreach (var (look, members) in gathered)
        {
            if (!byLook.TryGetValue(look, out var batches))
            {
                batches = new List<Batch>();
                byLook.Add(look, batches);
            }
            Update(look, members, batches);
            if (batches.Count == 0)
                emptied.Add(look);
        }
        foreach (var look in emptied)
        {
            byLook.Remove(look);
            gathered.Remove(look);
        }
    }

    /// <summary>Writes every batch's vertices afresh, whether or not its renderers moved (for checking the reuse).</summary>
    public void Rewrite()
    {
        foreach (var b in drawn)
            b.Rewrite(meshes);
    }

    public void Dispose()
    {
        foreach (var batches in byLook.Values)
        {
            foreach (var b in batches)
                b.Free();
        }
        byLook.Clear();
        drawn.Clear();
    }

    /// <summary>Splits <paramref name="members"/> into batches within the vertex limit and refreshes each.</summary>
    private void Update(DrawBatcher.Look look, List<DrawBatcher.Member> members, List<Batch> batches)
    {
        var used = 0;
        var start = 0;
        while (start < members.Count)
        {
            var end = start;
            var vertices = 0;
            while (end < members.Count && vertices + meshes.For(members[end].Renderer, out _).VertexCount <= MaxVertices)
                vertices += meshes.For(members[end++].Renderer, out _).VertexCount;
            if (used == batches.Count)
                batches.Add(new Batch(look));
            var b = batches[used++];
            b.Refresh(meshes, members, start, end);
            drawn.Add(b);
            Renderers += end - start;
            start = end;
        }
        for (var i = used; i < batches.Count; i++)
            batches[i].Free();
        batches.RemoveRange(used, batches.Count - used);
    }

    /// <summary>Renderers of one look in one dynamic mesh, with a lighter one for the light's view.</summary>
    public sealed class Batch(DrawBatcher.Look look)
    {
        private readonly List<DrawBatcher.Member> members = new();

        public DrawBatcher.Look Look { get; } = look;

        /// <summary>The renderers' meshes in world space, for the picture.</summary>
        public RlMesh Mesh { get; private set; }

        /// <summary>The renderers' shadow meshes in world space, positions only, for the light's view.</summary>
        public RlMesh ShadowMesh { get; private set; }

        private bool HasMesh { get; set; }

        /// <summary>World bounds of the batch's renderers.</summary>
        public Bounds Bounds { get; private set; }

        /// <summary>Vertex buffers rewritten so far (a new mesh counts too).</summary>
        public long Writes { get; private set; }

        internal void Refresh(MeshCache meshes, List<DrawBatcher.Member> all, int start, int end, bool force = false)
        {
            var sameRenderers = HasMesh && members.Count == end - start;
            var sameVersions = sameRenderers;
            for (var i = 0; sameRenderers && i < members.Count; i++)
            {
                var a = members[i];
                var b = all[start + i];
                sameRenderers = ReferenceEquals(a.Renderer, b.Renderer) && ReferenceEquals(a.Mesh, b.Mesh);
                sameVersions &= a.Version == b.Version;
            }
            if (sameRenderers && sameVersions && !force)
                return;
            members.Clear();
            var bounds = (Bounds?)null;
            for (var i = start; i < end; i++)
            {
                members.Add(all[i]);
                var b = all[i].Renderer.WorldBounds;
                bounds = bounds is { } sum ? sum.Encapsulate(b) : b;
            }
            Bounds = bounds ?? default;
            if (!sameRenderers)
            {
                Free();
                Mesh = Allocate(meshes, members, shadow: false);
                ShadowMesh = Allocate(meshes, members, shadow: true);
            }
            var mesh = Mesh;
            var shadowMesh = ShadowMesh;
            Place(meshes, members, ref mesh, shadow: false);
            Place(meshes, members, ref shadowMesh, shadow: true);
            if (!sameRenderers)
            {
                Raylib_cs.Raylib.UploadMesh(ref mesh, true);
                Raylib_cs.Raylib.UploadMesh(ref shadowMesh, true);
                HasMesh = true;
            }
            else
            {
                // Only the placement changed: positions and normals rewritten, texture coordinates and indices kept.
                Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
                Raylib_cs.Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, mesh.VertexCount * 3 * sizeof(float), 0);
                Raylib_cs.Raylib.UpdateMeshBuffer(shadowMesh, 0, shadowMesh.Vertices, shadowMesh.VertexCount * 3 * sizeof(float), 0);
            }
            Mesh = mesh;
            ShadowMesh = shadowMesh;
            Writes++;
        }

        internal void Rewrite(MeshCache meshes)
        {
            if (!HasMesh)
                return;
            for (var i = 0; i < members.Count; i++)
            {
                var r = members[i].Renderer;
                members[i] = new DrawBatcher.Member(r, r.Transform.Version, r.Mesh);
            }
            Refresh(meshes, new List<DrawBatcher.Member>(members), 0, members.Count, force: true);
        }

        internal void Free()
        {
            if (!HasMesh)
                return;
            Raylib_cs.Raylib.UnloadMesh(Mesh);
            Raylib_cs.Raylib.UnloadMesh(ShadowMesh);
            Mesh = default;
            ShadowMesh = default;
            HasMesh = false;
            members.Clear();
        }

        private static RlMesh Source(MeshCache meshes, MeshRenderer r, bool shadow, out Matrix4x4 model) =>
            shadow ? meshes.ForShadow(r, out model) : meshes.For(r, out model);

        private static int IndexCount(RlMesh source) => source.Indices != null ? source.TriangleCount * 3 : source.VertexCount;

        /// <summary>A mesh sized for the members, with their texture coordinates and indices filled in.</summary>
        private static RlMesh Allocate(MeshCache meshes, List<DrawBatcher.Member> members, bool shadow)
        {
            var vertexTotal = 0;
            var indexTotal = 0;
            foreach (var m in members)
            {
                var source = Source(meshes, m.Renderer, shadow, out _);
                vertexTotal += source.VertexCount;
                indexTotal += IndexCount(source);
            }
            var mesh = new RlMesh(vertexTotal, indexTotal / 3);
            mesh.AllocVertices();
            mesh.AllocIndices();
            if (!shadow)
            {
                mesh.AllocNormals();
                mesh.AllocTexCoords();
            }
            var vertexAt = 0;
            var indexAt = 0;
            foreach (var m in members)
            {
                var source = Source(meshes, m.Renderer, shadow, out _);
                var count = IndexCount(source);
                for (var i = 0; i < count; i++)
                    mesh.Indices[indexAt + i] = (ushort)(vertexAt + (source.Indices != null ? source.Indices[i] : i));
                if (!shadow)
                {
                    for (var v = 0; v < source.VertexCount * 2; v++)
                        mesh.TexCoords[(vertexAt * 2) + v] = source.TexCoords != null ? source.TexCoords[v] : 0f;
                }
                vertexAt += source.VertexCount;
                indexAt += count;
            }
            return mesh;
        }

        /// <summary>Writes the members' positions (and normals, for the picture) in world space.</summary>
        private static void Place(MeshCache meshes, List<DrawBatcher.Member> members, ref RlMesh mesh, bool shadow)
        {
            var at = 0;
            foreach (var m in members)
            {
                var source = Source(meshes, m.Renderer, shadow, out var model);
                if (shadow)
                    DrawBatcher.PlacePositions(source, model, mesh.Vertices, at);
                else
                    DrawBatcher.PlaceVertices(source, model, mesh.Vertices, mesh.Normals, at);
                at += source.VertexCount;
            }
        }
    }
}
