/*
 * Checks that a NetReason survives Encode and Decode, and that Decode copes with arbitrary bytes
 * from another peer. A reason is a key text with places such as {0} plus the values to fill them,
 * and ToString gives the English text with the values put in. The tests feed it well-formed,
 * malformed and oversized input and check the shown text and the size limits.
 */
using System.Text;
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>A reason as it travels between peers: read back as sent, and whatever the other side sends, read safely.</summary>
public sealed class NetReasonTests
{
    [Fact]
    public void A_reason_reads_back_as_its_key_and_values_and_logs_as_its_english_filled()
    {
        var reason = new NetReason(NetReason.VersionDiffers, "3", "2");
        var back = NetReason.Decode(reason.Encode());
        Assert.Equal(reason, back);
        Assert.Equal(NetReason.VersionDiffers, back.Text);
        Assert.Equal(["3", "2"], back.Args);
        Assert.Equal("another version of the game (protocol 3, the host plays 2)", back.ToString());
        // Fill takes any text, so a translated one can use the same values.
        Assert.Equal("포트 7777", NetReason.Fill("포트 {0}", ["7777"]));
    }

    /// <summary>
    /// In these rows 0x1E comes before the key and 0x1F before each value; bytes without the
    /// leading 0x1E are read as plain text. Control characters and broken UTF-8 are dropped, places
    /// without a value stay as written, and of six values only the first four are used.
    /// </summary>
    public static TheoryData<string, byte[], string> FromTheOtherSide() => new()
    {
        { "plain text from an older peer", "the towers differ"u8.ToArray(), "the towers differ" },
        { "nothing", [], "" },
        { "control characters", [0x1E, .. "bad\u0007 {0}"u8, 0x1F, .. "x\u0000y"u8], "bad xy" },
        { "not UTF-8", [0x1E, 0xC3, 0x28, .. " text"u8], "( text" },
        { "more values than a reason has", [0x1E, .. "{0}{1}{2}{3}{4}"u8, 0x1F, (byte)'a', 0x1F, (byte)'b', 0x1F, (byte)'c', 0x1F, (byte)'d', 0x1F, (byte)'e', 0x1F, (byte)'f'], "abcd{4}" },
        { "a format's own syntax", [0x1E, .. "{0,99999999} {0:X} {9} {"u8, 0x1F, (byte)'v'], "{0,99999999} {0:X} {9} {" },
        { "a place with no value", [0x1E, .. "value {1}"u8, 0x1F, (byte)'v'], "value {1}" },
    };

    [Theory]
    [MemberData(nameof(FromTheOtherSide))]
    public void Whatever_the_other_side_sends_reads_without_a_fault_within_the_limits(string name, byte[] bytes, string shown)
    {
        var reason = NetReason.Decode(bytes);
        Assert.Equal(shown, reason.ToString());
        Assert.True(reason.Args.Count <= NetReason.MaxArgs, name);
    }

    [Fact]
    public void A_huge_reason_is_cut_to_its_limits_and_never_splits_a_character()
    {
        // Each repeat is three UTF-16 units, the emoji taking two, so a cut can fall inside a
        // pair.
        var longText = string.Concat(Enumerable.Repeat("가😀", 500));
        var reason = NetReason.Decode(new NetReason(longText, longText).Encode());
        Assert.True(reason.Text.Length <= NetReason.MaxTextChars);
        Assert.True(reason.Args[0].Length <= NetReason.MaxArgChars);
        Assert.False(char.IsHighSurrogate(reason.Text[^1]));
        // Half a pair would turn into a replacement character here and break the equality.
        Assert.Equal(reason.Text, Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(reason.Text)));
        Assert.True(NetReason.Decode(new byte[100_000]).Text.Length <= NetReason.MaxTextChars);
    }
}
