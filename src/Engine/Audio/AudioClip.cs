using System.Buffers.Binary;
using System.Text;

namespace Engine.Audio;

/// <summary>
/// A sound file (WAV or OGG Vorbis). Its length is read from the file itself, so game logic that waits for a
/// sound to end behaves the same with or without a sound device.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, string filePath, float length, int channels, int frequency)
    {
        Name = name;
        FilePath = filePath;
        Length = length;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    /// <summary>Full path of the file the clip plays.</summary>
    public string FilePath { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    public int Channels { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    /// <summary>Reads a WAV or OGG file's header; throws <see cref="InvalidDataException"/> naming the file when it is neither.</summary>
    public static AudioClip FromFile(string filePath)
    {
        var name = Path.GetFileNameWithoutExtension(filePath);
        using var stream = File.OpenRead(filePath);
        var magic = new byte[4];
        if (stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4)
            throw new InvalidDataException($"{filePath}: file too short to be a sound");
        stream.Position = 0;
        var tag = Encoding.ASCII.GetString(magic);
        var (length, channels, frequency) = tag switch
        {
            "RIFF" => ReadWav(stream, filePath),
            "OggS" => ReadOgg(stream, filePath),
            _ => throw new InvalidDataException($"{filePath}: not a WAV or OGG file"),
        };
        return new AudioClip(name, filePath, length, channels, frequency);
    }

    public override string ToString() => Name;

    private static (float, int, int) ReadWav(Stream stream, string path)
    {
        using var r = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        r.ReadBytes(8);
        if (Encoding.ASCII.GetString(r.ReadBytes(4)) != "WAVE")
            throw new InvalidDataException($"{path}: RIFF file is not WAVE");
        int channels = 0, rate = 0, bits = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = Encoding.ASCII.GetString(r.ReadBytes(4));
            var size = r.ReadUInt32();
            var next = stream.Position + size + (size & 1);
            if (id == "fmt " && size >= 16)
            {
                r.ReadUInt16();
                channels = r.ReadUInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadUInt16();
                bits = r.ReadUInt16();
            }
            else if (id == "data")
            {
                if (channels <= 0 || rate <= 0 || bits <= 0)
                    throw new InvalidDataException($"{path}: WAV data before a valid format chunk");
                var bytes = Math.Min(size, (uint)Math.Max(0, stream.Length - stream.Position));
                return (bytes / (float)(rate * channels * (bits / 8)), channels, rate);
            }
            stream.Position = next;
        }
        throw new InvalidDataException($"{path}: WAV file has no data chunk");
    }

    private static (float, int, int) ReadOgg(Stream stream, string path)
    {
        // The first page holds the Vorbis identification header: channels and rate.
        var head = new byte[Math.Min(4096, (int)stream.Length)];
        stream.ReadExactly(head);
        var ident = IndexOf(head, "\u0001vorbis"u8, 0);
        if (ident < 0 || ident + 16 > head.Length)
            throw new InvalidDataException($"{path}: OGG file has no Vorbis header");
        int channels = head[ident + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(ident + 12));
        if (channels <= 0 || rate <= 0)
            throw new InvalidDataException($"{path}: OGG Vorbis header has no channels or rate");

        // The last page's granule position is the total sample count.
        var tailSize = (int)Math.Min(stream.Length, 65536);
        var tail = new byte[tailSize];
        stream.Position = stream.Length - tailSize;
        stream.ReadExactly(tail);
        var last = -1;
        for (var at = IndexOf(tail, "OggS"u8, 0); at >= 0; at = IndexOf(tail, "OggS"u8, at + 1))
        {
            if (at + 14 <= tail.Length)
                last = at;
        }
        if (last < 0)
            throw new InvalidDataException($"{path}: OGG file has no final page");
        var samples = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(last + 6));
        return (Math.Max(0, samples) / (float)rate, channels, rate);
    }

    private static int IndexOf(byte[] data, ReadOnlySpan<byte> pattern, int start)
    {
        if (start >= data.Length)
            return -1;
        var i = data.AsSpan(start).IndexOf(pattern);
        return i < 0 ? -1 : start + i;
    }
}
