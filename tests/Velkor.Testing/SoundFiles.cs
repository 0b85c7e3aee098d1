/*
 * Builds sound files byte by byte, so that tests need no stored samples. Wav writes a header and a
 * sine tone; Ogg writes three pages through Page, the first with the stream's format and the
 * others with zeros for a body.
 */
using System.Text;

namespace Engine.Tests.Audio;

/// <summary>Writes small real sound files: PCM WAV, and OGG pages carrying a Vorbis identification header.</summary>
public static class SoundFiles
{
    public static void Wav(string path, float seconds, int rate = 22050, int channels = 1, int bits = 16, bool extraChunk = false)
    {
        var samples = (int)(seconds * rate);
        var dataBytes = samples * channels * bits / 8;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // Counts what follows this field: 4 for WAVE, 24 for the fmt chunk, 8 for the data header,
        // then the samples. The LIST chunk adds 8 + 5 + 1 = 14.
        w.Write(36 + dataBytes + (extraChunk ? 14 : 0));
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            w.Write(5); // odd size: padded to 6
            w.Write("INFO!"u8);
            w.Write((byte)0);
        }
        w.Write("data"u8);
        w.Write(dataBytes);
        for (var i = 0; i < dataBytes / 2; i++)
            w.Write((short)(Math.Sin(i * 0.05) * 8000));
    }

    public static void Ogg(string path, long totalSamples, int rate = 44100, int channels = 2)
    {
        using var w = new BinaryWriter(File.Create(path));
        var ident = new List<byte> { 1 };
        ident.AddRange(Encoding.ASCII.GetBytes("vorbis"));
        ident.AddRange(BitConverter.GetBytes(0));
        ident.Add((byte)channels);
        ident.AddRange(BitConverter.GetBytes(rate));
        ident.AddRange(new byte[14]);
        Page(w, 2, 0, 0, ident.ToArray());
        Page(w, 0, totalSamples / 2, 1, new byte[200]);
        // The last page's granule is the stream's length in samples: 88200 at a rate of 44100
        // means 2 seconds.
        Page(w, 4, totalSamples, 2, new byte[120]);
    }

    private static void Page(BinaryWriter w, byte type, long granule, int sequence, byte[] body)
    {
        w.Write("OggS"u8);
        w.Write((byte)0);
        w.Write(type);
        w.Write(granule);
        w.Write(1234);
        w.Write(sequence);
        w.Write(0);
        // One segment entry covers the whole body, so a body must stay under 255 bytes.
        w.Write((byte)1);
        w.Write((byte)body.Length);
        w.Write(body);
    }
}
