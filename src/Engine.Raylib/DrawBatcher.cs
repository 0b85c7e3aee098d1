using System.Numerics;
using Engine.Rendering;
using EColor = Engine.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// Sorts a frame's opaque renderers into draws. Renderers that do not move and look the same are merged into one
/// mesh per look, drawn in one call (raylib's instanced drawing is broken in Raylib-cs 7.0.2, so the geometry is
/// merged instead): those marked <see cref="MeshRenderer.IsStatic"/> at once, others once they have been still for
/// <see cref="RestFrames"/> frames (a tower at rest). Everything else is drawn one by one. A merged mesh is rebuilt
/// when one of its renderers moves, changes its look or mesh, or goes; a group of resting renderers waits until its
/// membership has been the same for <see cref="SettleFrames"/> frames, so a tower on the move is not re-merged
/// every frame.
/// </summary>
internal sealed unsafe class DrawBatcher : IDisposable
{
    /// <summary>Frames a renderer not marked static must stay still before it is merged.</summary>
    public const int RestFrames = 30;

    /// <summary>Frames a changed group of resting renderers must stay the same before its mesh is rebuilt.</summary>
    public const int SettleFrames = 10;

    // Keeps a merged mesh within 16-bit vertex counts, which every GL path of raylib handles.
    private const int MaxVertices = 60000;

    private readonly MeshCache meshes;
    private readonly Dictionary<MeshRenderer, Tracked> tracked = new();
    private readonly Dictionary<(Look Look, bool Static), Group> groups = new();
    private readonly List<MeshRenderer> singles = new();
    private readonly List<Group> merged = new();
    private readonly List<MeshRenderer> gone = new();
    private readonly List<(Look, bool)> emptyGroups = new();
    private readonly List<(Bounds Box, bool CastsShadow)> reshaped = new();
    private long frame;

    public DrawBatcher(MeshCache meshes)
    {
        this.meshes = meshes;
    }

    /// <summary>Renderers drawn one by one this frame, in the order given.</summary>
    public IReadOnlyList<MeshRenderer> Singles => singles;

    /// <summary>Merged draws this frame.</summary>
    public IReadOnlyList<Group> Merged => merged;

    /// <summary>Renderers drawn inside merged meshes this frame.</summary>
    public int MergedRenderers { get; private set; }

    /// <summary>
    /// World boxes of the merged meshes made or taken apart this frame, and whether they cast shadows: their
    /// renderers are drawn another way from now on, which may round a few pixels differently.
    /// </summary>
    public IReadOnlyList<(Bounds Box, bool CastsShadow)> Reshaped => reshaped;

    /// <summary>Merged meshes built so far (a rebuild counts again).</summary>
    public long Builds { get; private set; }

    /// <summary>What decides whether two renderers can share one draw.</summary>
    public static Look LookOf(MeshRenderer r)
    {
        var m = r.SharedMaterial;
        var edges = r.Mesh.Shape == MeshShape.Box ? m.EdgeDarkening : 0f;
        return new Look(m.Texture, m.Color, m.Shininess, m.Specular, m.TextureScale, m.Unlit, r.ReceiveShadows, r.CastShadows, edges);
    }

    /// <summary>Sorts this frame's renderers; with <paramref name="merge"/> false every one is drawn by itself.</summary>
    public void Build(IReadOnlyList<MeshRenderer> opaque, bool merge = true)
    {
        frame++;
        reshaped.Clear();
        singles.Clear();
        merged.Clear();
        MergedRenderers = 0;
        foreach (var g in groups.Values)
            g.Candidates.Clear();

        foreach (var r in opaque)
        {
            var look = LookOf(r);
            var version = r.Transform.Version;
            if (!tracked.TryGetValue(r, out var t))
            {
                t = new Tracked { Version = version, Look = look, Mesh = r.Mesh, StillSince = frame };
                tracked.Add(r, t);
            }
            else if (t.Version != version || t.Look != look || !ReferenceEquals(t.Mesh, r.Mesh))
            {
                t.Version = version;
                t.Look = look;
                t.Mesh = r.Mesh;
                t.StillSince = frame;
            }
            t.Seen = frame;
            if (!merge || (!r.IsStatic && frame - t.StillSince < RestFrames))
            {
                singles.Add(r);
                continue;
            }
            var key = (look, r.IsStatic);
            if (!groups.TryGetValue(key, out var g))
            {
                g = new Group(look);
                groups.Add(key, g);
            }
            g.Candidates.Add(new Member(r, version, r.Mesh));
        }

        foreach (var (key, g) in groups)
            Settle(g, key.Static);
        Sweep();
    }

    public void Dispose()
    {
        foreach (var g in groups.Values)
            g.Free();
        groups.Clear();
        tracked.Clear();
    }

    private void Settle(Group g, bool isStatic)
    {
        if (g.Candidates.Count == 0)
        {
            Drop(g);
            g.Members.Clear();
            return;
        }
        if (!g.HasMesh || !Same(g.Candidates, g.Members))
        {
            if (!isStatic)
            {
                if (!Same(g.Candidates, g.Pending))
                {
                    g.Pending.Clear();
                    g.Pending.AddRange(g.Candidates);
                    g.PendingSince = frame;
                }
                if (g.Candidates.Count < 2 || frame - g.PendingSince < SettleFrames)
                {
                    Drop(g);
                    g.Members.Clear();
                    foreach (var m in g.Candidates)
                        singles.Add(m.Renderer);
                    return;
                }
            }
            Rebuild(g);
        }
        if (g.HasMesh)
        {
            merged.Add(g);
            MergedRenderers += g.Members.Count;
        }
        else
        {
            foreach (var m in g.Candidates)
                singles.Add(m.Renderer);
        }
    }

    private static bool Same(List<Member> a, List<Member> b)
    {
        if (a.Count != b.Count)
            return false;
        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] != b[i])
                return false;
        }
        return true;
    }

    private void Rebuild(Group g)
    {
        Drop(g);
        g.Members.Clear();
        g.Members.AddRange(g.Candidates);
        var vertexTotal = 0;
        foreach (var m in g.Members)
            vertexTotal += TriangleVertices(meshes.For(m.Renderer, out _));
        if (vertexTotal == 0 || vertexTotal > MaxVertices)
            return; // drawn one by one instead
        var mesh = new RlMesh(vertexTotal, vertexTotal / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        var at = 0;
        var bounds = (Bounds?)null;
        foreach (var m in g.Members)
        {
            // The renderer's own mesh and placement: a bevelled box is built at its size and placed without its scale.
            var source = meshes.For(m.Renderer, out var model);
            var normalMatrix = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
            at = Append(source, model, normalMatrix, ref mesh, at);
            var b = m.Renderer.WorldBounds;
            bounds = bounds is { } sum ? sum.Encapsulate(b) : b;
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        g.Mesh = mesh;
        g.HasMesh = true;
        g.Bounds = bounds ?? default;
        Builds++;
        reshaped.Add((g.Bounds, g.Look.CastShadows && !g.Look.Unlit));
    }

    private void Drop(Group g)
    {
        if (g.HasMesh)
            reshaped.Add((g.Bounds, g.Look.CastShadows && !g.Look.Unlit));
        g.Free();
    }

    private static int TriangleVertices(RlMesh source) => source.Indices != null ? source.TriangleCount * 3 : source.VertexCount;

    /// <summary>Appends <paramref name="source"/>'s triangles placed by <paramref name="model"/>, unindexed.</summary>
    private static int Append(RlMesh source, Matrix4x4 model, Matrix4x4 normalMatrix, ref RlMesh target, int at)
    {
        var count = TriangleVertices(source);
        for (var i = 0; i < count; i++)
        {
            int v = source.Indices != null ? source.Indices[i] : i;
            var p = Vector3.Transform(new Vector3(source.Vertices[v * 3], source.Vertices[(v * 3) + 1], source.Vertices[(v * 3) + 2]), model);
            var n = source.Normals != null
                ? Vector3.TransformNormal(new Vector3(source.Normals[v * 3], source.Normals[(v * 3) + 1], source.Normals[(v * 3) + 2]), normalMatrix)
                : Vector3.UnitY;
            var len = n.Length();
            if (len > 1e-12f)
                n /= len;
            var o = (at + i) * 3;
            target.Vertices[o] = p.X;
            target.Vertices[o + 1] = p.Y;
            target.Vertices[o + 2] = p.Z;
            target.Normals[o] = n.X;
            target.Normals[o + 1] = n.Y;
            target.Normals[o + 2] = n.Z;
            var u = (at + i) * 2;
            target.TexCoords[u] = source.TexCoords != null ? source.TexCoords[v * 2] : 0f;
            target.TexCoords[u + 1] = source.TexCoords != null ? source.TexCoords[(v * 2) + 1] : 0f;
        }
        return at + count;
    }

    /// <summary>Forgets renderers not seen for a while and groups that stayed empty.</summary>
    private void Sweep()
    {
        if (frame % 120 != 0)
            return;
        gone.Clear();
        foreach (var (r, t) in tracked)
        {
            if (frame - t.Seen > 60)
                gone.Add(r);
        }
        foreach (var r in gone)
            tracked.Remove(r);
        emptyGroups.Clear();
        foreach (var (key, g) in groups)
        {
            if (g.Candidates.Count == 0 && !g.HasMesh)
                emptyGroups.Add(key);
        }
        foreach (var key in emptyGroups)
            groups.Remove(key);
    }

    /// <summary>The look of a surface as the lit shader sees it, and whether it casts a shadow.</summary>
    public readonly record struct Look(string? Texture, EColor Color, float Shininess, float Specular, float TexScale, bool Unlit, bool ReceiveShadows, bool CastShadows, float Edges);

    internal readonly record struct Member(MeshRenderer Renderer, int Version, Mesh Mesh);

    private sealed class Tracked
    {
        public int Version;
        public Look Look;
        public Mesh Mesh = null!;
        public long StillSince;
        public long Seen;
    }

    /// <summary>Renderers of one look merged into one mesh.</summary>
    public sealed class Group(Look look)
    {
        internal readonly List<Member> Candidates = new();
        internal readonly List<Member> Members = new();
        internal readonly List<Member> Pending = new();
        internal long PendingSince;

        public Look Look { get; } = look;

        public RlMesh Mesh { get; internal set; }

        public bool HasMesh { get; internal set; }

        /// <summary>World bounds of the merged renderers.</summary>
        public Bounds Bounds { get; internal set; }

        internal void Free()
        {
            if (!HasMesh)
                return;
            Raylib_cs.Raylib.UnloadMesh(Mesh);
            Mesh = default;
            HasMesh = false;
        }
    }
}
