using System.Text;

namespace Engine.Net;

/// <summary>
/// Why a connection was refused or closed, as it travels: an English text with places "{0}", "{1}" for its values
/// (the key a receiving side looks up in its own language) and the values. A side translates what the other side
/// sent, so each player reads it in their own language; logs show <see cref="ToString"/>, the English text filled.
/// </summary>
public readonly record struct NetReason
{
    /// <summary>Most values a reason carries.</summary>
    public const int MaxArgs = 4;

    /// <summary>Longest text, in characters.</summary>
    public const int MaxTextChars = 200;

    /// <summary>Longest value, in characters.</summary>
    public const int MaxArgChars = 100;

    // The first byte of an encoded reason: a peer of an older kind sends plain text, never this control character.
    private const byte Marker = 0x1E;
    private const byte Separator = 0x1F;

    // Said by the transport: the texts are keys, so a game's table translates them.
    public const string NoHandshake = "not a game of this kind (no handshake)";
    public const string KeyDiffers = "another program or game (connection key differs)";
    public const string VersionDiffers = "another version of the game (protocol {0}, the host plays {1})";
    public const string HostFull = "the host's match already has its players";
    public const string RefusedByHost = "refused by the host";
    public const string NothingHeard = "nothing heard for {0} s";
    public const string NoAnswer = "no answer from that address";

    private readonly string? text;
    private readonly string[]? args;

    public NetReason(string text, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(text);
        this.text = Clip(Clean(text), MaxTextChars);
        this.args = args.Length == 0 ? null : args.Take(MaxArgs).Select(a => Clip(Clean(a ?? ""), MaxArgChars)).ToArray();
    }

    /// <summary>The text with its places, as the sender's table has it in English.</summary>
    public string Text => text ?? "";

    /// <summary>The values for the places.</summary>
    public IReadOnlyList<string> Args => args ?? [];

    public bool IsEmpty => Text.Length == 0;

    /// <summary>The English text with its values in place.</summary>
    public override string ToString() => Fill(Text, Args);

    public bool Equals(NetReason other) => Text == other.Text && Args.SequenceEqual(other.Args);

    public override int GetHashCode() => HashCode.Combine(Text, Args.Count);

    /// <summary>
    /// <paramref name="format"/> with "{0}".."{3}" replaced by the values; any other brace stays as it is. Never throws,
    /// whatever the format (it may come from the other side).
    /// </summary>
    public static string Fill(string format, IReadOnlyList<string> values)
    {
        if (values.Count == 0 || !format.Contains('{', StringComparison.Ordinal))
            return format;
        var text = new StringBuilder(format.Length + 16);
        for (var i = 0; i < format.Length; i++)
        {
            if (format[i] == '{' && i + 2 < format.Length && format[i + 2] == '}' && format[i + 1] is >= '0' and <= '9' && format[i + 1] - '0' < values.Count)
            {
                text.Append(values[format[i + 1] - '0']);
                i += 2;
            }
            else
                text.Append(format[i]);
        }
        return text.ToString();
    }

    /// <summary>The reason as sent: a marker, then the text and each value in UTF-8, apart by a separator byte.</summary>
    public byte[] Encode()
    {
        var bytes = new List<byte>(8 + Text.Length) { Marker };
        bytes.AddRange(Encoding.UTF8.GetBytes(Text));
        foreach (var arg in Args)
        {
            bytes.Add(Separator);
            bytes.AddRange(Encoding.UTF8.GetBytes(arg));
        }
        return [.. bytes];
    }

    /// <summary>
    /// A reason from the other side: an encoded one, or plain text as an older peer sends it. Cut to the limits and
    /// stripped of control characters; never throws.
    /// </summary>
    public static NetReason Decode(ReadOnlySpan<byte> bytes)
    {
        var limit = (MaxTextChars + MaxArgs * (MaxArgChars + 1)) * 4;
        bytes = bytes[..Math.Min(bytes.Length, limit)];
        if (bytes.Length == 0)
            return default;
        if (bytes[0] != Marker)
            return new NetReason(Encoding.UTF8.GetString(bytes));
        var parts = new List<string>();
        var rest = bytes[1..];
        while (parts.Count <= MaxArgs)
        {
            var end = rest.IndexOf(Separator);
            parts.Add(Encoding.UTF8.GetString(end < 0 ? rest : rest[..end]));
            if (end < 0)
                break;
            rest = rest[(end + 1)..];
        }
        return new NetReason(parts[0], [.. parts.Skip(1)]);
    }

    private static string Clean(string text)
    {
        if (!text.Any(c => char.IsControl(c) || c == '\uFFFD'))
            return text;
        return new string(text.Where(c => !char.IsControl(c) && c != '\uFFFD').ToArray());
    }

    private static string Clip(string text, int chars)
    {
        if (text.Length <= chars)
            return text;
        // Never half a surrogate pair.
        var cut = char.IsHighSurrogate(text[chars - 1]) ? chars - 1 : chars;
        return text[..cut];
    }
}
