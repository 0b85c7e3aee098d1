/*
 * Plays an ill-behaved peer against the real program: the test drives a LiteNetTransport in its
 * own process while the game runs as a separate host or guest process. Transport handlers only
 * record what happened in locals, and Pump polls the transport until a condition on them, or on
 * the process's log, holds. The handlers are therefore attached before the first Pump. Outcomes
 * are read from three places: the disconnect reason, the log lines and the exit code. The
 * departure cases in a running match instead use two real processes and end one with a signal.
 */
using System.Diagnostics;
using System.Net;
using Engine.Net;
using Engine.Tests.Robustness;

namespace EndToEnd.Tests.Online;

/// <summary>
/// A host in a match against a client that is not the game: malformed and out-of-turn messages from fixed seeds, and
/// peers that leave at the worst moments. Nothing escapes, each side says what happened, and no process is left waiting.
/// </summary>
public sealed class OnlineHostileTests
{
    /// <summary>
    /// One Random feeds the choice of message, its mutation and the delivery mode, so a seed fixes
    /// the sequence sent. How much of it is sent still depends on when the host drops the client.
    /// </summary>
    [Theory]
    [InlineData(26)]
    [InlineData(2026)]
    public void A_fuzzing_client_is_dropped_after_the_limit_and_the_host_carries_on(int seed)
    {
        using var pair = new OnlinePair();
        using var client = LiteNetTransport.Join(WOnlineSession.Handshake(null), IPAddress.Loopback, pair.Port);
        var connected = -1;
        NetDisconnect? dropped = null;
        var started = false;
        client.PeerConnected += p => connected = p;
        client.PeerDisconnected += (_, end) => dropped = end;
        // The flag accumulates, so a later message of another kind cannot clear it, and the length
        // test keeps an empty message from being indexed.
        client.Received += (_, data, _) => started |= data.Length > 0 && data[0] == (byte)MatchMessageKind.Start;
        // Waiting for the start message makes the faults below reach a host that is already in a
        // match.
        Assert.True(Pump(client, () => started, TimeSpan.FromSeconds(30)), "the host never started the match:\n" + pair.Logs());

        var random = new Random(seed);
        // Mutations begin from well-formed messages of several kinds, so the bytes stay close to
        // what the host has to parse.
        byte[][] sources =
        [
            MatchMessage.Pick(3), MatchMessage.Grab(3), MatchMessage.Drag(new System.Numerics.Vector3(0f, 1f, 9f)), MatchMessage.Bare(MatchMessageKind.Release),
            MatchMessage.Ack(5, needFull: false), MatchMessage.Turn(0), MatchMessage.Result("Winner : Player2"), MatchMessage.Pick(9999),
        ];
        var sent = 0;
        // A valid intent out of turn first (the host's seat plays first), then mutations, at a pace inside the rate limit.
        client.Send(connected, MatchMessage.Pick(3), NetDelivery.Reliable);
        var clock = Stopwatch.StartNew();
        // Ends on the drop, after 30 seconds or after 2000 messages. With at least 5 ms between
        // sends, that is at most about 200 messages a second, and 2000 take 10 seconds or more.
        while (dropped is null && clock.Elapsed < TimeSpan.FromSeconds(30) && sent < 2000)
        {
            // Arguments are evaluated left to right: source, mutation, then delivery. Reordering
            // these draws changes what a given seed sends.
            client.Send(connected, ByteMutator.Mutate(sources[random.Next(sources.Length)], random), random.Next(2) == 0 ? NetDelivery.Reliable : NetDelivery.Sequenced);
            sent++;
            client.Poll();
            Thread.Sleep(5);
        }
        // The loop can stop on its count before the disconnect has arrived. The result is ignored
        // because the next assertion checks the same thing.
        Pump(client, () => dropped is not null, TimeSpan.FromSeconds(15));
        Assert.NotNull(dropped);
        Assert.Contains("too many malformed", dropped.Value.Reason.ToString(), StringComparison.Ordinal);

        // The host said each kind of fault once, dropped the client, gave its player the match and ended normally.
        Assert.True(pair.Host.WaitForExit(pair.Left), "the host kept running:\n" + pair.Logs());
        Assert.Equal(0, pair.Host.ExitCode);
        var lines = pair.Host.Lines;
        Assert.Contains(lines, l => l.Contains("dropped a bad message from the guest (intent out of turn", StringComparison.Ordinal));
        var kinds = lines.Where(l => l.Contains("dropped a bad message", StringComparison.Ordinal)).ToList();
        // Equal counts mean no line was repeated: three lines with two alike would give 3 against
        // 2 and fail.
        Assert.Equal(kinds.Count, kinds.Distinct().Count());
        Assert.Contains(lines, l => l.Contains("Match over: Winner : Player1", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("Unhandled", StringComparison.Ordinal) || l.Contains("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_client_with_another_version_is_refused_and_both_sides_say_why()
    {
        using var pair = new OnlinePair();
        // The connection key is the game's own and only the protocol number differs, so the
        // refusal has to be about the version.
        using var client = LiteNetTransport.Join(new NetHandshake(WOnlineSession.DefaultConnectionKey, MatchMessage.ProtocolVersion + 1), IPAddress.Loopback, pair.Port);
        NetDisconnect? end = null;
        client.PeerDisconnected += (_, e) => end = e;
        Assert.True(Pump(client, () => end is not null, TimeSpan.FromSeconds(20)));
        Assert.Equal(NetDisconnectKind.Refused, end!.Value.Kind);
        Assert.Contains($"protocol {MatchMessage.ProtocolVersion + 1}, the host plays {MatchMessage.ProtocolVersion}", end.Value.Reason.ToString(), StringComparison.Ordinal);
        // The host's output is read separately from the network, so its line is waited for and not
        // expected to be there already.
        pair.Host.WaitForLine(l => l.Contains("refused a peer from 127.0.0.1", StringComparison.Ordinal) && l.Contains("another version", StringComparison.Ordinal), TimeSpan.FromSeconds(10));
    }

    public enum BadTower
    {
        TooLarge,
        /// <summary>
        /// 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is no continuation byte, which must lie
        /// between 0x80 and 0xBF.
        /// </summary>
        NotUtf8,
        NotATemplate,
    }

    [Theory]
    [InlineData(BadTower.TooLarge, "more than the 512 KB a received tower may have")]
    [InlineData(BadTower.NotUtf8, "is not UTF-8 text")]
    [InlineData(BadTower.NotATemplate, "is not a valid tower template: line 1")]
    public void A_hostile_hosts_tower_is_refused_by_a_real_guest_which_says_why_to_both_sides(BadTower bad, string reason)
    {
        // A host that is not the game: it starts a match on a tower the guest lacks, then sends a bad template.
        using var host = LiteNetTransport.Host(WOnlineSession.Handshake(null), 0, IPAddress.Loopback);
        using var data = new TempFolder();
        using var guest = AppProcess.Start(["--headless", "--data-dir", data.Path, "--join", $"127.0.0.1:{host.LocalPort}", "--auto-play"]);
        // The default arm serves TooLarge: one byte over the limit, so the size alone is enough to
        // refuse it.
        byte[] text = bad switch
        {
            BadTower.NotUtf8 => [.. "{ \"name\": \""u8, 0xC3, 0x28, .. "\" }"u8],
            BadTower.NotATemplate => "{ \"name\": "u8.ToArray(),
            _ => new byte[TowerText.MaxBytes + 1],
        };
        // Hashing the bad bytes themselves makes the announced hash match, leaving the content as
        // the thing to refuse.
        var hash = System.Security.Cryptography.SHA256.HashData(text);
        NetDisconnect? end = null;
        host.PeerConnected += peer => host.Send(peer, MatchMessage.Start(6, 0, 6, 18, hash), NetDelivery.Reliable);
        host.PeerDisconnected += (_, e) => end = e;
        host.Received += (peer, bytes, _) =>
        {
            if (bytes.Length == 1 && bytes[0] == (byte)MatchMessageKind.TowerAsk)
            {
                // Division rounded up: a text one byte longer than two parts counts as three.
                var parts = (text.Length + TowerReceiver.PartBytes - 1) / TowerReceiver.PartBytes;
                // At most two parts go out, each stating the full length. A text of more parts
                // never arrives whole, so the guest must refuse it without waiting for the rest.
                for (var i = 0; i < Math.Min(parts, 2); i++)
                    host.Send(peer, MatchMessage.TowerPart(i, parts, text.Length, text.AsSpan(i * TowerReceiver.PartBytes, Math.Min(TowerReceiver.PartBytes, text.Length - i * TowerReceiver.PartBytes))), NetDelivery.Reliable);
            }
        };
        Assert.True(Pump(host, () => end is not null, TimeSpan.FromSeconds(60)), "the guest never left:\n" + string.Join('\n', guest.Lines));
        // The host's side hears what was wrong, as a key it could translate; the guest says it, ends and builds nothing.
        Assert.Contains(reason, end!.Value.Reason.ToString(), StringComparison.Ordinal);
        Assert.Contains(OnlineTexts.Rows, r => r.Key == end.Value.Reason.Text);
        Assert.True(guest.WaitForExit(TimeSpan.FromSeconds(30)), "the guest kept running:\n" + string.Join('\n', guest.Lines));
        Assert.Equal(0, guest.ExitCode);
        Assert.Contains(guest.Lines, l => l.Contains("Online: the host's tower is refused: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        Assert.DoesNotContain(guest.Lines, l => l.Contains("joined the match", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.Ordinal));
    }

    public enum Moment
    {
        BeforeTheStart,
        MidTurn,
        MidFall,
    }

    /// <summary>
    /// The flag for who leaves has no effect before the start, where the bare client is always the
    /// one to go.
    /// </summary>
    [Theory]
    [InlineData(Moment.BeforeTheStart, false)]
    [InlineData(Moment.MidTurn, false)]
    [InlineData(Moment.MidFall, true)]
    public void A_peer_that_leaves_is_shown_and_the_other_side_ends_its_match(Moment moment, bool hostLeaves)
    {
        using var pair = new OnlinePair();
        if (moment == Moment.BeforeTheStart)
        {
            // In and out again before the match scene is up.
            using (var client = LiteNetTransport.Join(WOnlineSession.Handshake(null), IPAddress.Loopback, pair.Port))
                Assert.True(Pump(client, () => pair.Host.Lines.Any(l => l.Contains("Online: connected", StringComparison.Ordinal)), TimeSpan.FromSeconds(20)));
            Assert.True(pair.Host.WaitForExit(pair.Left), "the host kept waiting:\n" + pair.Logs());
            Assert.Contains(pair.Host.Lines, l => l.Contains("Online: Connection lost", StringComparison.Ordinal));
            Assert.Equal(0, pair.Host.ExitCode);
            return;
        }
        var guest = pair.Join();
        // Both cues are awaited in the host's log, even when the host is the side about to leave.
        var cue = moment == Moment.MidTurn ? "Turn: eShot_2p" : "a block is down";
        pair.Host.WaitForLine(l => l.Contains(cue, StringComparison.Ordinal), pair.Left);
        var leaving = hostLeaves ? pair.Host : guest;
        var staying = hostLeaves ? guest : pair.Host;
        leaving.Signal("TERM");
        Assert.True(pair.WaitForBoth(), "a process kept running:\n" + pair.Logs());
        Assert.Contains(staying.Lines, l => l.Contains("Online: Connection lost", StringComparison.Ordinal));
        // The side that stays wins: the host is Player1 and the guest Player2.
        Assert.Contains(staying.Lines, l => l.Contains(hostLeaves ? "Match over: Winner : Player2" : "Match over: Winner : Player1", StringComparison.Ordinal));
        Assert.Equal(0, staying.ExitCode);
    }

    /// <summary>
    /// Returns false at the limit instead of throwing, so callers can assert with the logs in the
    /// message.
    /// </summary>
    private static bool Pump(INetTransport transport, Func<bool> until, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            transport.Poll();
            if (until())
                return true;
            Thread.Sleep(10);
        }
        // The condition may have come true during the last sleep, so it is tested once more.
        return until();
    }
}
