using System.Buffers.Binary;

namespace Tovik.Shared;

/// <summary>Writes synthesised sounds as 16-bit mono PCM WAV. Linked into the asset generators.</summary>
internal static class WavFile
{
    /// <summary>Writes <paramref name="samples"/> (-1 to 1, clipped) at <paramref name="rate"/> samples a second.</summary>
    public static void Write(string path, float[] samples, int rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)Math.Clamp((int)(samples[i] * 32767f), -32768, 32767));
        using var f = File.Create(path);
        using var w = new BinaryWriter(f);
        w.Write("RIFF"u8);
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
    }
}
