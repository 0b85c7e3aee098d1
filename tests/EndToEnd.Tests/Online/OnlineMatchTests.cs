namespace EndToEnd.Tests.Online;

/// <summary>Two real processes play online matches on 127.0.0.1, headless and unattended, each side's seat played through intents.</summary>
public sealed class OnlineMatchTests
{
    [Fact]
    public void Two_processes_play_a_match_to_one_result_with_the_guests_pushes_included()
    {
        using var pair = new OnlinePair();
        var guest = pair.Join();
        Assert.True(pair.WaitForBoth(), "a process was still running after two minutes:\n" + pair.Logs());
        Assert.Equal(0, pair.Host.ExitCode);
        Assert.Equal(0, guest.ExitCode);
        var result = OnlinePair.Result(pair.Host);
        Assert.NotNull(result);
        Assert.Equal(result, OnlinePair.Result(guest));
        // The guest's turn came and its block came down (the turn went back to the host's seat), or its push decided the match.
        var hostTurns = pair.Host.Lines.Where(l => l.Contains("Turn: ", StringComparison.Ordinal)).ToList();
        Assert.Contains(hostTurns, l => l.EndsWith("Turn: eShot_2p", StringComparison.Ordinal));
        Assert.True(hostTurns.SkipWhile(l => !l.EndsWith("eShot_2p", StringComparison.Ordinal)).Any(l => l.EndsWith("eShot_1p", StringComparison.Ordinal)) || result == "Winner : Player1", pair.Logs());
        Assert.DoesNotContain(pair.Host.Lines.Concat(guest.Lines), l => l.Contains("bad message", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.Ordinal));
        // Both have the host's very tower: nothing is asked for or sent.
        Assert.DoesNotContain(guest.Lines, l => l.Contains("asking the host for it", StringComparison.Ordinal));
        Assert.DoesNotContain(pair.Host.Lines, l => l.Contains("sent its template", StringComparison.Ordinal));
        AssertSameTower(pair);
    }

    [Fact]
    public void With_a_tenth_of_the_packets_lost_and_100_ms_each_way_the_match_still_ends_alike_on_both_sides()
    {
        using var pair = new OnlinePair();
        using var relay = new LossyRelay(pair.Port, loss: 0.1, delay: TimeSpan.FromMilliseconds(100), seed: 2626);
        var guest = pair.Join(relay.Port);
        Assert.True(pair.WaitForBoth(), "a process was still running after two minutes:\n" + pair.Logs());
        Assert.True(relay.Dropped > 10, $"the relay dropped only {relay.Dropped} of {relay.Dropped + relay.Passed}");
        var result = OnlinePair.Result(pair.Host);
        Assert.NotNull(result);
        Assert.Equal(result, OnlinePair.Result(guest));
        AssertSameTower(pair);
    }

    /// <summary>
    /// A short drop in the host's first push: both ways for 3 s (states, the next turn and the acknowledgements all
    /// lost), or only the guest's way for 6 s, so that the host goes on writing against a state the guest has long
    /// since dropped and the guest must ask for, and catch up from, a whole one. The guest keeps 128 steps of states
    /// (2.6 s at full speed); 6 s leaves room for a host whose frames run slow under load, well within the 10 s
    /// timeout.
    /// </summary>
    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 6)]
    public void A_short_drop_in_the_hosts_push_is_survived_and_the_guest_catches_up(bool guestWayOnly, int seconds)
    {
        using var pair = new OnlinePair();
        using var relay = new LossyRelay(pair.Port, loss: 0, delay: TimeSpan.Zero, seed: 26);
        var guest = pair.Join(relay.Port);
        pair.Host.WaitForLine(l => l.Contains("Auto-play: seat 1 pushes", StringComparison.Ordinal), pair.Left);
        relay.CutFor(TimeSpan.FromSeconds(seconds), guestWayOnly);
        Assert.True(pair.WaitForBoth(), "a process was still running after two minutes:\n" + pair.Logs());
        Assert.True(relay.DroppedInOutage > 20, $"the outage dropped only {relay.DroppedInOutage} datagrams");
        Assert.Equal(0, pair.Host.ExitCode);
        Assert.Equal(0, guest.ExitCode);
        var result = OnlinePair.Result(pair.Host);
        Assert.NotNull(result);
        Assert.Equal(result, OnlinePair.Result(guest));
        Assert.False(pair.Host.Lines.Concat(guest.Lines).Any(l => l.Contains("Connection lost", StringComparison.Ordinal) || l.Contains("bad message", StringComparison.Ordinal)), pair.Logs());
        // Each side that heard nothing said it was waiting for the other, and heard it again well within the timeout.
        foreach (var side in guestWayOnly ? new[] { pair.Host } : [pair.Host, guest])
        {
            Assert.Contains(side.Lines, l => l.Contains("Online: nothing heard from the other side for", StringComparison.Ordinal));
            Assert.Contains(side.Lines, l => l.Contains("Online: the other side is heard again after", StringComparison.Ordinal));
        }
        if (guestWayOnly)
        {
            var lines = guest.Lines.ToList();
            var asked = lines.FindIndex(l => l.Contains("Online: behind the host's states", StringComparison.Ordinal));
            Assert.True(asked >= 0 && lines.FindIndex(asked, l => l.Contains("Online: caught up from a whole state", StringComparison.Ordinal)) > asked, pair.Logs());
        }
        // The match went on after the link came back: the guest got its turn and pushed through the host.
        Assert.Contains(pair.Host.Lines, l => l.Contains("Online: the guest grabbed block", StringComparison.Ordinal));
        AssertSameTower(pair);
    }

    [Fact]
    public void A_guest_playing_on_the_keys_pushes_its_block_out_through_the_host()
    {
        using var pair = new OnlinePair();
        var guest = pair.Join(autoPlay: false, extra: ["--auto-play-keys"]);
        Assert.True(pair.WaitForBoth(), "a process was still running after two minutes:\n" + pair.Logs());
        Assert.Equal(0, guest.ExitCode);
        var result = OnlinePair.Result(pair.Host);
        Assert.NotNull(result);
        Assert.Equal(result, OnlinePair.Result(guest));
        // The keys' highlight picked the block on the guest, and the host applied the pick and the grab they sent.
        Assert.Contains(guest.Lines, l => l.Contains("Keys pick TovikBlock", StringComparison.Ordinal));
        var after = pair.Host.Lines.SkipWhile(l => !l.Contains("Online: the guest grabbed block", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(after);
        // Held by the keys' arrow, it came out and down: the turn passed back, or the push decided the match.
        Assert.True(after.Any(l => l.EndsWith("Turn: eShot_1p", StringComparison.Ordinal)) || result == "Winner : Player1", pair.Logs());
        Assert.DoesNotContain(pair.Host.Lines.Concat(guest.Lines), l => l.Contains("bad message", StringComparison.Ordinal) || l.Contains("Unhandled", StringComparison.Ordinal));
        AssertSameTower(pair);
    }

    [Fact]
    public void A_rematch_starts_only_once_both_ask_and_both_sides_see_the_same_two_results()
    {
        using var pair = new OnlinePair(hostExtra: ["--matches", "2"]);
        var guest = pair.Join(extra: ["--matches", "2"]);
        Assert.True(pair.WaitForBoth(), "a process was still running after two minutes:\n" + pair.Logs());
        var hostResults = Results(pair.Host);
        Assert.Equal(2, hostResults.Count);
        Assert.Equal(hostResults, Results(guest));
        foreach (var side in new[] { pair.Host, guest })
        {
            // Asked for once by each side, after the first result and before the second match.
            var lines = side.Lines.ToList();
            var asked = lines.FindIndex(l => l.Contains("Online: rematch asked for.", StringComparison.Ordinal));
            var both = lines.FindIndex(l => l.Contains("Online: both players want a rematch.", StringComparison.Ordinal));
            Assert.True(asked > lines.FindIndex(l => l.Contains("Match over: ", StringComparison.Ordinal)) && both >= asked, pair.Logs());
            Assert.Single(lines, l => l.Contains("both players want a rematch", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(pair.Host.Lines.Concat(guest.Lines), l => l.Contains("bad message", StringComparison.Ordinal) || l.Contains("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_guest_that_stalls_while_the_rematch_loads_follows_its_turns_and_has_its_result_before_the_host_leaves()
    {
        using var pair = new OnlinePair(hostExtra: ["--matches", "2"]);
        var guest = pair.Join(extra: ["--matches", "2"]);
        // Freeze the guest as the rematch is agreed: the host starts the new match and sends its first turn while
        // the guest is stopped, as a guest starved of processor time would be.
        guest.WaitForLine(l => l.Contains("Online: both players want a rematch.", StringComparison.Ordinal), pair.Left);
        guest.Signal("STOP");
        try
        {
            pair.Host.WaitForLine(l => l.Contains("Match over: ", StringComparison.Ordinal) && Results(pair.Host).Count == 2, TimeSpan.FromSeconds(6));
        }
        catch (TimeoutException)
        {
        }
        finally
        {
            guest.Signal("CONT");
        }
        Assert.True(pair.WaitForBoth(), "a process was still running after two minutes:\n" + pair.Logs());
        var hostResults = Results(pair.Host);
        Assert.Equal(2, hostResults.Count);
        Assert.Equal(hostResults, Results(guest));
        Assert.Equal(Turns(pair.Host), Turns(guest));
        // The host left only once the guest said it had the second result.
        var hostLines = pair.Host.Lines.ToList();
        var seen = hostLines.FindLastIndex(l => l.Contains("Online: the guest has the result.", StringComparison.Ordinal));
        Assert.True(seen > hostLines.FindLastIndex(l => l.Contains("Match over: ", StringComparison.Ordinal)), pair.Logs());
        Assert.True(seen < hostLines.FindIndex(l => l.Contains("Online: unattended run over; quitting.", StringComparison.Ordinal)), pair.Logs());
    }

    /// <summary>The turns of the second match, as one side saw them.</summary>
    private static List<string> Turns(AppProcess app) =>
        app.Lines.SkipWhile(l => !l.Contains("Online: both players want a rematch.", StringComparison.Ordinal))
            .TakeWhile(l => !l.Contains("Match over: ", StringComparison.Ordinal))
            .Where(l => l.Contains("Turn: ", StringComparison.Ordinal)).Select(l => l[l.IndexOf("Turn: ", StringComparison.Ordinal)..]).ToList();

    /// <summary>A tower of the player's own in a data folder, numbered after the shipped ones: <paramref name="from"/>'s blocks under another title.</summary>
    private static void OwnTower(TempFolder data, int from, string title)
    {
        var folder = Directory.CreateDirectory(Path.Combine(data.Path, "assets", "TovikBlockSet")).FullName;
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "TovikBlockSet", $"TovikBlockSet_{from}.json"));
        text = System.Text.RegularExpressions.Regex.Replace(text, "\"m_strTitle_En\": \"[^\"]*\"", $"\"m_strTitle_En\": \"{title}\"");
        File.WriteAllText(Path.Combine(folder, "TovikBlockSet_6.json"), text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tower_the_guest_lacks_or_has_otherwise_comes_from_the_host_and_the_match_plays_to_one_result(bool guestHasAnother)
    {
        // The host's own tower 6 (6 floors); the guest has none, or a tower 6 of its own with 12 floors.
        using var pair = new OnlinePair(tower: 6, prepare: (host, guest) =>
        {
            OwnTower(host, from: 1, title: "Host's Own");
            if (guestHasAnother)
                OwnTower(guest, from: 2, title: "Guest's Own");
        });
        var guest = pair.Join();
        Assert.True(pair.WaitForBoth(), "a process was still running after two minutes:\n" + pair.Logs());
        Assert.Equal(0, pair.Host.ExitCode);
        Assert.Equal(0, guest.ExitCode);
        Assert.Contains(guest.Lines, l => l.Contains(guestHasAnother ? "Online: the host's tower 6 differs from this machine's" : "Online: the host plays tower 6, which this machine lacks", StringComparison.Ordinal));
        Assert.Contains(pair.Host.Lines, l => l.Contains("Online: the guest lacks this tower; sent its template", StringComparison.Ordinal));
        Assert.Contains(guest.Lines, l => l.Contains("Online: the host's tower arrived", StringComparison.Ordinal));
        Assert.Contains(guest.Lines, l => l.Contains("Online: joined the match (18 blocks)", StringComparison.Ordinal));
        var result = OnlinePair.Result(pair.Host);
        Assert.NotNull(result);
        Assert.Equal(result, OnlinePair.Result(guest));
        Assert.DoesNotContain(pair.Host.Lines.Concat(guest.Lines), l => l.Contains("bad message", StringComparison.Ordinal) || l.Contains("[error]", StringComparison.Ordinal));
        AssertSameTower(pair);
        // Nothing the host sent was written to the guest's data folder.
        Assert.Equal(guestHasAnother ? 1 : 0, Directory.Exists(pair.GuestData.File("assets")) ? Directory.GetFiles(pair.GuestData.File("assets"), "*", SearchOption.AllDirectories).Length : 0);
    }

    private static List<string> Results(AppProcess app) =>
        app.Lines.Where(l => l.Contains("Match over: ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("Match over: ", StringComparison.Ordinal) + 12)..]).ToList();

    private static void AssertSameTower(OnlinePair pair)
    {
        var host = OnlinePair.Tower(pair.HostData);
        var guest = OnlinePair.Tower(pair.GuestData);
        Assert.NotNull(host);
        Assert.NotNull(guest);
        Assert.Equal(host.Count, guest.Count);
        Assert.True(host.MaxDistance(guest) <= 0.001f, $"the guest's tower is {host.MaxDistance(guest) * 1000f:0.0} mm off the host's\n" + pair.Logs());
    }
}
