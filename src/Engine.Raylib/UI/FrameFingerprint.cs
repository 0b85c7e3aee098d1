using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop.UI;

/// <summary>
/// A 64-bit digest of what a frame would draw, built from the same calls that would draw it: two frames with the
/// same digest put the same pixels on the screen (FNV-1a over the calls' arguments).
/// </summary>
internal sealed class FrameFingerprint
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public ulong Value { get; private set; } = Offset;

    public void Reset() => Value = Offset;

    public void Add(int v)
    {
        var h = Value;
        for (var i = 0; i < 4; i++)
        {
            h ^= (byte)(v >> (i * 8));
            h *= Prime;
        }
        Value = h;
    }

    public void Add(uint v) => Add(unchecked((int)v));

    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

    public void Add(bool v) => Add(v ? 1 : 0);

    public void Add(Vector2 v)
    {
        Add(v.X);
        Add(v.Y);
    }

    public void Add(Rectangle r)
    {
        Add(r.X);
        Add(r.Y);
        Add(r.Width);
        Add(r.Height);
    }

    public void Add(RColor c) => Add(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
}
