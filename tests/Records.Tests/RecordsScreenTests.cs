/*
 * Drives the records screen, its reset question and the replay viewer in a headless world, over a
 * real SQLite store in that world's data folder. Matches are put in the store and flushed before
 * the screen opens, because the screen loads its list from there. Calls that start async work go
 * through OnLoop, and the test then steps the world until the answer shows. Checks on the store
 * itself confirm that what the screen shows was really done.
 */
using Engine;
using Engine.Input;
using Engine.Scenes;
using Game.Tests.Match;
using Records;
using Velkor.Popup;
using Velkor.SceneManageMent;

namespace Records.Tests;

/// <summary>The records screen and the replay viewer, headless, on a real store in the world's data folder.</summary>
public class RecordsScreenTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    // The store answers from its own thread, and a headless frame costs microseconds: a bound in game time must
    // outlast a slow worker on a loaded machine (the wait ends as soon as the answer is in).
    private const float StoreBound = 60f;

    private static MatchWorld World() =>
        new(records: rt => SqliteRecordStore.Open(new RecordStoreOptions { DataDir = rt.DataDir, Log = rt.Log }));

    /// <summary>Calls into the screen as its buttons do: on the frame loop, whose awaits continue there.</summary>
    private static void OnLoop(MatchWorld world, Action call)
    {
        var previous = SynchronizationContext.Current;
        // An await captures the current context, so setting the world's context makes the screen's
        // continuations run when its frames are stepped, not on some other thread.
        SynchronizationContext.SetSynchronizationContext(world.Runtime.Async.Context);
        try
        {
            call();
        }
        finally
        {
            // Restored even if the call throws; otherwise the test's own awaits would wait on a
            // loop that nobody is stepping.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private static RecordsScreen OpenRecords(MatchWorld world)
    {
        world.Runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
        world.Runtime.Scenes.LoadSceneAsync(RecordsScene.Name, LoadSceneMode.Additive);
        // Finding the screen is not enough: it exists before the store has answered, and Loaded
        // tells when its list is in.
        Assert.True(world.RunUntil(() => world.Runtime.FindObjectOfType<RecordsScreen>() is { Loaded: true }, StoreBound), "the records screen did not load");
        return world.Runtime.FindObjectOfType<RecordsScreen>()!;
    }

    [Fact]
    public void The_screen_shows_the_record_and_a_chosen_match_replays_to_its_end()
    {
        using var world = World();
        world.Records!.Keep(SampleMatches.Make(1, winner: MatchSeats.First).Match, SampleMatches.Make(1).Replay);
        world.Records.Keep(SampleMatches.Make(2, winner: MatchSeats.Computer, end: MatchEnd.TimeRanOut).Match, SampleMatches.Make(2).Replay);
        world.Records.Keep(SampleMatches.Make(3, winner: MatchSeats.First).Match, null);
        Assert.True(world.Records.Flush(Wait));
        var screen = OpenRecords(world);

        Assert.Equal(3, screen.Matches.Count);
        // The samples are at level Hard: won, lost, won in order of keeping. That makes two wins
        // and one loss, with both streaks at 1.
        Assert.Equal((2, 1, 0), screen.Stats.ByLevel["Hard"]);
        Assert.Equal(1, screen.Stats.CurrentStreak);
        Assert.Equal(1, screen.Stats.BestStreak);
        Assert.Contains("VS Computer: 2 won · 1 lost · 0 left", screen.summary!.Value);
        Assert.Contains("Tallest tower finished: 18 floors", screen.summary.Value);
        Assert.Contains(world.Runtime.FindObjectsOfType<Engine.UI.Image>(), i => i.SceneObject.Name == "Bar_Hard_Won");
        Assert.Equal(3, screen.table!.tableData.Count);

        // The newest has no replay: watching says so and stays.
        screen.Select(0);
        // Watch has to ask the store for the replay, so its message arrives some frames later and
        // is waited for.
        OnLoop(world, () => screen.Watch());
        Assert.True(world.RunUntil(() => screen.status!.Value.Length > 0, 60f), "watching said nothing");
        Assert.Contains("no replay", screen.status!.Value);

        // Row 1 is the second match kept, which does have a replay.
        screen.Select(1);
        OnLoop(world, () => screen.Watch());
        Assert.True(world.RunUntil(() => world.Runtime.FindObjectOfType<ReplayViewer>() is { Player: not null }, StoreBound), "the replay did not open");
        var viewer = world.Runtime.FindObjectOfType<ReplayViewer>()!;
        Assert.Equal(SampleMatches.Blocks, viewer.Blocks.Count);
        // At four times the speed the replay has to end within the 20 seconds allowed below.
        viewer.SetSpeed(4f);
        Assert.True(world.RunUntil(() => viewer.AtEnd, 20f), "the replay did not reach its end");
        Assert.Contains(world.Log, l => l.StartsWith("Replay at its end", StringComparison.Ordinal));
        var last = viewer.Player!.State;
        for (var i = 0; i < viewer.Blocks.Count; i++)
            Assert.Equal(last.Blocks[i].Position, viewer.Blocks[i].Transform.Position);
        // Seeking back shows the start again.
        viewer.Seek(0);
        // No frame is stepped after Seek, so Seek itself must have moved the blocks.
        Assert.Equal(viewer.Player.State.Blocks[0].Position, viewer.Blocks[0].Transform.Position);
    }

    [Fact]
    public async Task Reset_asks_first_and_a_deleted_replay_leaves_its_match()
    {
        using var world = World();
        for (var i = 0; i < 3; i++)
            world.Records!.Keep(SampleMatches.Make(i).Match, SampleMatches.Make(i).Replay);
        Assert.True(world.Records!.Flush(Wait));
        var screen = OpenRecords(world);

        screen.Select(0);
        OnLoop(world, () => screen.DeleteReplay());
        // Both conditions matter: the replay is gone from the newest row, and the list still has
        // its three matches.
        Assert.True(world.RunUntil(() => screen.Matches.Count == 3 && !screen.Matches[0].HasReplay, StoreBound));

        OnLoop(world, () => screen.AskReset());
        world.Step(3);
        var popup = world.Runtime.FindObjectOfType<Popup>()!;
        Assert.True(popup.IsShow);
        // With the question still open the store must hold all three matches; only the Yes button
        // below may clear them.
        Assert.Equal(3, (await world.Records.ListAsync()).Count);
        OnLoop(world, () => popup.Buttons.Single(b => b.Type == PopupButtonType.Yes).OnSubmit());
        Assert.True(world.RunUntil(() => screen.Matches.Count == 0, StoreBound), "the records were not reset");
        // The screen's empty list could be mere display, so the store is asked as well.
        Assert.Empty(await world.Records.ListAsync());
    }

    [Fact]
    public async Task Escape_over_the_reset_question_answers_it_no_and_stays_on_the_screen()
    {
        using var world = World();
        world.Records!.Keep(SampleMatches.Make(0).Match, SampleMatches.Make(0).Replay);
        Assert.True(world.Records.Flush(Wait));
        var screen = OpenRecords(world);
        OnLoop(world, () => screen.AskReset());
        world.Step(3);
        var popup = world.Runtime.FindObjectOfType<Popup>()!;
        Assert.True(popup.IsShow);

        // The key is held for two frames and then released. The second that follows gives a
        // wrongly started scene change time to show.
        world.Input.PressKey(Key.Escape);
        world.Step(2);
        world.Input.ReleaseKey(Key.Escape);
        world.StepSeconds(1f);

        Assert.False(popup.IsShow, "the question stayed open");
        Assert.True(EngineObject.Alive(screen), "Escape left the records screen with its question open");
        // The match is still stored, so Escape counted as No and not as Yes.
        Assert.Single(await world.Records.ListAsync());
    }

    [Fact]
    public void A_file_dropped_on_the_window_is_watched_or_refused_with_its_name()
    {
        using var world = World();
        var good = ReplayExport.Write(world.DataDir, SampleMatches.Make(5).Replay);
        // Has a replay's extension but plain text inside, so the refusal has to come from reading
        // its content.
        var bad = Path.Combine(world.DataDir, "not-a-replay.tovikreplay");
        File.WriteAllText(bad, "hello");
        OpenRecords(world);

        world.Input.DropFile(bad);
        world.Step(3);
        var popup = world.Runtime.FindObjectOfType<Popup>()!;
        Assert.True(popup.IsShow);
        Assert.Contains(bad, popup.txt_content!.Value);
        Assert.Contains("not a replay", popup.txt_content.Value);
        // The refusal is closed before the next drop, so that the good file meets the screen with
        // no popup over it.
        popup.Hide();

        world.Input.DropFile(good);
        Assert.True(world.RunUntil(() => world.Runtime.FindObjectOfType<ReplayViewer>() is { Player: not null }, StoreBound), "the dropped replay did not open: " + string.Join(" | ", world.Log.TakeLast(8)));
        // The way back from the viewer is the screen on which the file was dropped.
        Assert.Equal(RecordsScene.Name, ReplayRequest.BackScene);
    }
}
