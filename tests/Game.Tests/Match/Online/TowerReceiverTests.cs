using System.Security.Cryptography;
using System.Text;
using Engine.Assets;
using Engine.Net;

namespace Game.Tests.Match.Online;

/// <summary>
/// A tower the host sends a guest that lacks it: taken in parts, then checked exactly like a template file. A hostile
/// host's tower (too large, damaged, not UTF-8, not a template, not a tower, parts out of place) is refused with a
/// reason that names what is wrong, and nothing is built from it.
/// </summary>
public sealed class TowerReceiverTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    private string Shipped(int n) => File.ReadAllText(world.Runtime.Assets.FindFile($"TovikBlockSet/TovikBlockSet_{n}.json")!);

    [Fact]
    public void A_shipped_tower_sent_in_parts_arrives_as_the_same_template_and_builds_its_blocks()
    {
        // Tower 3 is the largest shipped one (about 50 KB): several parts.
        var text = TowerText.FromText(Shipped(3));
        var receiver = new TowerReceiver(text.Hash);
        var parts = Parts(text.Utf8);
        Assert.True(parts.Count > 1);
        foreach (var (i, chunk) in parts.Select((c, i) => (i, c)))
            Assert.Null(receiver.Take(i, parts.Count, text.Utf8.Length, chunk));
        Assert.True(receiver.IsComplete);
        var template = receiver.Finish(world.Runtime.Assets, out var refusal);
        Assert.Null(refusal);
        Assert.NotNull(template);
        // Named after its hash, never after anything the host chose.
        Assert.StartsWith("HostTower_", template.Name, StringComparison.Ordinal);
        var built = world.Runtime.Instantiate(template, null)!;
        Assert.Equal(63, built.Transform.Children.Count(c => c.SceneObject.GetComponent<WBlock>() is not null));
        Assert.Equal(21, built.GetComponent<WBlockSet>()!.m_nFloorNum);
    }

    private static string ShippedText(int n)
    {
        using var scratch = new MatchWorld();
        return File.ReadAllText(scratch.Runtime.Assets.FindFile($"TovikBlockSet/TovikBlockSet_{n}.json")!);
    }

    public static TheoryData<string, Func<byte[]>, string> Hostile()
    {
        var one = ShippedText(1);
        var valid = Encoding.UTF8.GetBytes(one);
        return new()
        {
            { "not UTF-8", () => [.. valid[..100], 0xC3, 0x28, .. valid[100..]], "not UTF-8 text" },
            { "a lone surrogate's bytes", () => [.. valid[..100], 0xED, 0xA0, 0x80, .. valid[100..]], "not UTF-8 text" },
            { "not JSON", () => "{ \"name\": "u8.ToArray(), "not a valid tower template: line" },
            { "an unknown component", () => Encoding.UTF8.GetBytes(one.Replace("\"BoxCollider\"", "\"Bomb\"", StringComparison.Ordinal)), "unknown component type" },
            { "a value physics cannot take", () => Encoding.UTF8.GetBytes(one.Replace("\"mass\": 10", "\"mass\": 1e12", StringComparison.Ordinal)), "not a valid tower template" },
            { "a tower without its floor count", () => Encoding.UTF8.GetBytes(one.Replace("\"m_nFloorNum\": 6,", "", StringComparison.Ordinal)), "m_nFloorNum" },
            { "a template that is no tower", () => "{ \"name\": \"Box\", \"components\": [ { \"type\": \"BoxCollider\" } ] }"u8.ToArray(), "no WBlockSet" },
        };
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_hosts_tower_is_refused_with_what_is_wrong(string name, Func<byte[]> make, string reason)
    {
        var bytes = make();
        var receiver = new TowerReceiver(SHA256.HashData(bytes));
        var parts = Parts(bytes);
        for (var i = 0; i < parts.Count; i++)
            Assert.Null(receiver.Take(i, parts.Count, bytes.Length, parts[i]));
        var template = receiver.Finish(world.Runtime.Assets, out var refusal);
        Assert.Null(template);
        Assert.NotNull(refusal);
        Assert.Contains(reason, refusal.Value.ToString(), StringComparison.Ordinal);
        // The same words in the player's language are in the game's table (the text's key has its Korean).
        Assert.Contains(OnlineTexts.Rows, r => r.Key == refusal.Value.Text && r.Korean.Length > 0);
        _ = name;
    }

    public static TheoryData<string, int, int, int, int, string> BadParts() => new()
    {
        // part, parts, total, chunk length, reason
        { "announced larger than the cap", 0, 64, TowerText.MaxBytes + 1, TowerReceiver.PartBytes, "more than the 512 KB" },
        { "a part count that does not fit the size", 0, 5, 40000, TowerReceiver.PartBytes, "5 parts for 40000 bytes" },
        { "a part out of its place", 1, 3, 40000, TowerReceiver.PartBytes, "part 2 came where part 1 belongs" },
        { "a short part", 0, 3, 40000, 100, "part 1 has 100 bytes" },
        { "nothing at all", 0, 0, 0, 0, "0 parts for 0 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadParts))]
    public void Parts_that_do_not_fit_together_are_refused_as_they_come(string name, int part, int parts, int total, int length, string reason)
    {
        var receiver = new TowerReceiver(new byte[TowerText.HashBytes]);
        var refusal = receiver.Take(part, parts, total, new byte[length]);
        Assert.NotNull(refusal);
        Assert.Contains(reason, refusal.Value.ToString(), StringComparison.Ordinal);
        Assert.False(receiver.IsComplete, name);
    }

    [Fact]
    public void A_tower_whose_bytes_differ_from_the_announced_hash_is_refused_as_damaged_and_a_size_change_midway_too()
    {
        var text = TowerText.FromText(Shipped(1));
        var other = TowerText.FromText(Shipped(2));
        var receiver = new TowerReceiver(other.Hash);
        var parts = Parts(text.Utf8);
        for (var i = 0; i < parts.Count; i++)
            Assert.Null(receiver.Take(i, parts.Count, text.Utf8.Length, parts[i]));
        Assert.Null(receiver.Finish(world.Runtime.Assets, out var refusal));
        Assert.Equal(OnlineTexts.TowerDamaged, refusal!.Value.Text);

        var changing = new TowerReceiver(text.Hash);
        Assert.Null(changing.Take(0, 2, 20000, new byte[TowerReceiver.PartBytes]));
        Assert.Contains("size changed", changing.Take(1, 2, 20001, new byte[20001 - TowerReceiver.PartBytes])!.Value.ToString(), StringComparison.Ordinal);
    }

    private static List<byte[]> Parts(byte[] bytes) =>
        [.. bytes.Chunk(TowerReceiver.PartBytes)];
}
