using System.Security.Cryptography;
using System.Text;
using Engine.Assets;
using Engine.Net;
using Engine.Storage;

/// <summary>
/// A tower template's text as an online match compares and sends it: the text, its UTF-8 bytes and their SHA-256.
/// Host and guest compare towers by this hash, not by block count, so a tower that differs in any way is sent.
/// </summary>
public sealed class TowerText
{
    /// <summary>Bytes of the content hash (SHA-256).</summary>
    public const int HashBytes = 32;

    /// <summary>
    /// Largest tower text a guest takes from a host: the highest tower a template may have (100 floors) is about
    /// 240 KB as the asset generator writes it; twice that leaves room for comments and other layouts, while a
    /// hostile host cannot make a guest hold more than this.
    /// </summary>
    public const int MaxBytes = 512 * 1024;

    private TowerText(string text, byte[] utf8)
    {
        Text = text;
        Utf8 = utf8;
        Hash = SHA256.HashData(utf8);
    }

    public string Text { get; }

    public byte[] Utf8 { get; }

    public byte[] Hash { get; }

    public static TowerText FromText(string text) => new(text, Encoding.UTF8.GetBytes(text));

    /// <summary>The text of tower <paramref name="number"/> as this machine's assets have it; null, with why, when there is none to read.</summary>
    public static TowerText? Read(AssetStore assets, int number, out string? fault)
    {
        fault = null;
        var path = WGameManager.TemplatePath(number) + ".json";
        if (assets.FindFile(path) is not { } full)
        {
            fault = $"no file {path}";
            return null;
        }
        try
        {
            return FromText(RegularFile.ReadAllText(full, AssetStore.MaxTemplateBytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            fault = $"{path}: {ex.Message}";
            return null;
        }
    }

    /// <summary>The hash in hexadecimal, short, for the log.</summary>
    public static string Short(ReadOnlySpan<byte> hash) => Convert.ToHexStringLower(hash[..Math.Min(6, hash.Length)]);
}

/// <summary>
/// The guest's side of a tower sent by the host: parts taken in order and checked as they come (the announced size
/// within <see cref="TowerText.MaxBytes"/>, the part count it implies, each part's place and length), then the whole
/// checked against the hash the host announced, decoded as strict UTF-8 and parsed by the asset store exactly as a
/// template file is. Any fault refuses the tower with a reason both sides can show. Nothing is written to disk: the
/// template lives in memory for the session.
/// </summary>
public sealed class TowerReceiver(byte[] expectedHash)
{
    /// <summary>Bytes of tower text in each part (the last may be shorter).</summary>
    public const int PartBytes = 16 * 1024;

    /// <summary>Most parts a tower comes in.</summary>
    public const int MaxParts = (TowerText.MaxBytes + PartBytes - 1) / PartBytes;

    private byte[]? bytes;
    private int parts;
    private int next;
    private int filled;

    public byte[] ExpectedHash { get; } = expectedHash;

    /// <summary>Bytes taken so far, and of how many.</summary>
    public int Received => filled;

    public int Total => bytes?.Length ?? 0;

    public bool IsComplete => bytes is not null && next == parts;

    /// <summary>Takes part <paramref name="index"/> of <paramref name="count"/> of a text of <paramref name="total"/> bytes; null, or why the tower is refused.</summary>
    public NetReason? Take(int index, int count, int total, ReadOnlySpan<byte> chunk)
    {
        if (total > TowerText.MaxBytes)
            return new NetReason(OnlineTexts.TowerTooLarge, Kb(total), Kb(TowerText.MaxBytes));
        if (total <= 0 || count != (total + PartBytes - 1) / PartBytes)
            return new NetReason(OnlineTexts.TowerBadParts, $"{count} parts for {total} bytes");
        if (bytes is null)
        {
            bytes = new byte[total];
            parts = count;
        }
        else if (total != bytes.Length || count != parts)
            return new NetReason(OnlineTexts.TowerBadParts, "the size changed between parts");
        if (index != next)
            return new NetReason(OnlineTexts.TowerBadParts, $"part {index + 1} came where part {next + 1} belongs");
        var expected = Math.Min(PartBytes, total - index * PartBytes);
        if (chunk.Length != expected)
            return new NetReason(OnlineTexts.TowerBadParts, $"part {index + 1} has {chunk.Length} bytes, not {expected}");
        chunk.CopyTo(bytes.AsSpan(index * PartBytes));
        filled += chunk.Length;
        next++;
        return null;
    }

    /// <summary>The whole tower, checked: the template, or null with why it is refused.</summary>
    public Template? Finish(AssetStore assets, out NetReason? refusal)
    {
        refusal = null;
        if (!IsComplete || bytes is null)
        {
            refusal = new NetReason(OnlineTexts.TowerBadParts, "parts missing");
            return null;
        }
        if (!SHA256.HashData(bytes).AsSpan().SequenceEqual(ExpectedHash))
        {
            refusal = new NetReason(OnlineTexts.TowerDamaged);
            return null;
        }
        string text;
        try
        {
            text = StoredText.Decode(bytes);
        }
        catch (InvalidDataException ex)
        {
            refusal = new NetReason(OnlineTexts.TowerNotText, ex.Message);
            return null;
        }
        // Named after its hash, never after anything the host chose: no path on this machine comes from the host.
        var name = "HostTower_" + TowerText.Short(ExpectedHash);
        var template = assets.ParseTemplate(text, name, $"the host's tower ({name})", out var fault);
        if (template is null)
        {
            refusal = new NetReason(OnlineTexts.TowerInvalid, fault ?? "refused");
            return null;
        }
        if (template is JsonTemplate json && !json.RootHas<WBlockSet>())
        {
            refusal = new NetReason(OnlineTexts.TowerNotTower);
            return null;
        }
        return template;
    }

    private static string Kb(int bytes) => ((bytes + 1023) / 1024).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
