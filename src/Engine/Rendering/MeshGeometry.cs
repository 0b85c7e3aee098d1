using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle geometry on the CPU: positions, normals and texture coordinates per vertex, three indices per
/// triangle, counter-clockwise seen from outside. The window backend uploads it; tests can check it headless.
/// </summary>
public sealed class MeshGeometry
{
    public MeshGeometry(Vector3[] positions, Vector3[] normals, Vector2[] texCoords, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        TexCoords = texCoords;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] TexCoords { get; }

    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// A box of <paramref name="size"/> centred on the origin whose edges and corners are rounded with
    /// <paramref name="radius"/> (in the same units; at most 45% of the smallest side) in
    /// <paramref name="segments"/> steps per eighth of a turn. Normals follow the rounding, so the edges catch the
    /// light. Each face's texture coordinates run 0 to 1 over the whole face as on a plain box: x faces along z
    /// and y, z faces along x and y, y faces along z and x; v rises upward on the side faces.
    /// </summary>
    public static MeshGeometry BevelBox(Vector3 size, float radius, int segments = 3)
    {
        var half = size / 2f;
        var r = Math.Clamp(radius, 0f, 0.45f * MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 2f);
        segments = Math.Max(1, segments);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();

        // Each face: its normal axis and sign, and the two axes its u and v run along.
        Face(0, +1, 2, 1);
        Face(0, -1, 2, 1);
        Face(2, +1, 0, 1);
        Face(2, -1, 0, 1);
        Face(1, +1, 2, 0);
        Face(1, -1, 2, 0);
        return new MeshGeometry(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());

        void Face(int axis, int sign, int uAxis, int vAxis)
        {
            var us = Steps(Get(half, uAxis), r, segments);
            var vs = Steps(Get(half, vAxis), r, segments);
            var start = positions.Count;
            var inner = half - new Vector3(r);
            foreach (var v in vs)
            {
                foreach (var u in us)
                {
                    var p = Vector3.Zero;
                    Set(ref p, axis, sign * Get(half, axis));
                    Set(ref p, uAxis, u);
                    Set(ref p, vAxis, v);
                    var core = Vector3.Clamp(p, -inner, inner);
                    var offset = p - core;
                    var n = offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : Axis(axis, sign);
                    positions.Add(r > 0f ? core + n * r : p);
                    normals.Add(r > 0f ? n : Axis(axis, sign));
                    uvs.Add(new Vector2((u + Get(half, uAxis)) / (2f * Get(half, uAxis)), (v + Get(half, vAxis)) / (2f * Get(half, vAxis))));
                }
            }

            // Counter-clockwise from outside: (a, b, d) when u × v points out of the face, else the other way round.
            var forward = Vector3.Dot(Vector3.Cross(UnitOf(uAxis), UnitOf(vAxis)), Axis(axis, sign)) > 0f;
            var row = us.Length;
            for (var j = 0; j < vs.Length - 1; j++)
            {
                for (var i = 0; i < row - 1; i++)
                {
                    var a = start + j * row + i;
                    var b = a + 1;
                    var c = a + row;
                    var d = c + 1;
                    if (forward)
                        Add(a, b, d, a, d, c);
                    else
                        Add(a, d, b, a, c, d);
                }
            }
        }

        void Add(params ReadOnlySpan<int> tri)
        {
            foreach (var i in tri)
                indices.Add(checked((ushort)i));
        }
    }

    // The grid coordinates along one axis: from the edge, the rounding in equal angles, then the flat middle.
    private static float[] Steps(float half, float r, int segments)
    {
        if (r <= 0f)
            return [-half, half];
        var side = new float[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var angle = MathF.PI / 4f * (segments - i) / segments;
            side[i] = -half + r - r * MathF.Tan(angle);
        }
        var all = new float[2 * side.Length];
        for (var i = 0; i < side.Length; i++)
        {
            all[i] = side[i];
            all[all.Length - 1 - i] = -side[i];
        }
        return all;
    }

    private static Vector3 UnitOf(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static Vector3 Axis(int axis, int sign) => UnitOf(axis) * sign;

    private static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static void Set(ref Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }
    }
}
