/*
 * Plays headless matches whose record store is a real SQLite database, then reads the database
 * back and compares it with what the world did. The first test samples the blocks' poses from the
 * physics step event while the match runs, then seeks a ReplayPlayer to those step numbers and to
 * the end. The other two unload the game scene before a result and check the row that leaves.
 * Flush must come before the reads, because the store writes in the background.
 */
using System.Numerics;
using Engine;
using Game.Tests.Match;
using Records;

namespace Records.Tests;

/// <summary>Whole headless matches with real physics, recorded into a real database and replayed from it.</summary>
public class MatchRecordingTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The store shares the runtime's data folder and log, so its warnings land in the log lines
    /// that the first test searches at its end.
    /// </summary>
    private static MatchWorld World() =>
        new(frameTime: 0.05f, records: rt => SqliteRecordStore.Open(new RecordStoreOptions { DataDir = rt.DataDir, Log = rt.Log }));

    [Fact]
    public async Task A_match_against_the_computer_is_kept_and_its_replay_ends_where_the_match_left_every_block()
    {
        using var world = World();
        // Single-threaded physics and two seeded Randoms, one for the computer and one for the
        // automatic player, keep chance out of the moves drawn from them.
        world.Runtime.Physics.MultiThreaded = false;
        world.Runtime.Prefs.SetString(WPrefKeys.ComLevel, "Easy");
        world.StartMatch(WState.EPlayMode.e1PvsCom, 0);
        world.Computer.Random = new Random(3);
        world.Runtime.CreateObject("AutoPlayer").AddComponent<WAutoPlayer>(p =>
        {
            p.gManager = world.Manager;
            p.Random = new Random(4);
        });
        var recorder = world.Manager.GetComponent<MatchRecorder>()!;
        // Taken once, before play: the array index is a block's identity and has to match the
        // index in the replay's poses. Querying again later would drop removed blocks and shift
        // the rest.
        var blocks = world.Manager.pTovik!.Transform.Children.Where(c => c.SceneObject.GetComponent<WBlock>() is not null).Select(c => c.SceneObject).ToArray();

        // The tower as it stood at some steps of the match, to seek to afterwards.
        var seen = new Dictionary<int, BlockPose[]>();
        var sampleEvery = 97;
        world.Runtime.Physics.Stepped += () =>
        {
            // Counted from the recorder's start, since that is the step number Seek takes; the
            // physics count itself may have begun earlier.
            var step = (int)(world.Runtime.Physics.StepCount - recorder.StartStep);
            if (recorder.IsFinished || step % sampleEvery != 0)
                return;
            seen[step] = Poses(blocks);
        };
        Assert.True(world.RunUntil(() => recorder.IsFinished, 1200f), "the match had no result");
        // Read as soon as the recorder finishes, to be compared with the pose at the replay's last
        // step.
        var atEnd = Poses(blocks);
        Assert.True(world.Records!.Flush(Wait));

        var row = Assert.Single(await world.Records.ListAsync());
        var match = (await world.Records.ReadAsync(row.Id))!;
        Assert.Equal(world.Manager.Result, match.ResultKey);
        Assert.Equal(MatchMode.VsComputer, match.Mode);
        Assert.Equal("Easy", match.ComputerLevel);
        Assert.Equal("Classic Tower", match.TowerTitleEn);
        Assert.Equal(18, match.Floors);
        Assert.NotEqual(MatchEnd.LeftEarly, match.End);
        Assert.Equal(world.Manager.EndedBy, match.End);
        // Only these two result keys mean a computer win; any other result is expected to name the
        // first seat.
        var computerWon = world.Manager.Result is "Winner : Computer" or "TimeOver! Com Win";
        Assert.Equal(computerWon ? MatchSeats.Computer : MatchSeats.First, match.WinnerSeat);
        Assert.True(match.Turns.Count >= 2, $"{match.Turns.Count} turns");
        // A turn is handed on when play continues, so the last turn alone must end some other way.
        Assert.All(match.Turns.SkipLast(1), t => Assert.Equal(TurnEnd.HandedOn, t.End));
        Assert.NotEqual(TurnEnd.HandedOn, match.Turns[^1].End);
        Assert.Equal([MatchSeats.First, MatchSeats.Computer], match.Turns.Take(2).Select(t => t.Seat));
        Assert.All(match.Turns.Where(t => t.End == TurnEnd.HandedOn), t => Assert.StartsWith("TovikBlock", t.Block));
        Assert.True(match.Turns.Zip(match.Turns.Skip(1)).All(p => p.First.StartStep < p.Second.StartStep));

        var replay = ReplayFile.Read(match.Replay);
        var player = new ReplayPlayer(replay);
        player.Seek(replay.StepCount);
        AssertSame(atEnd, player.Poses, 0.001f, "at the end");
        Assert.Contains(player.Poses.ToArray(), p => p.Removed);
        Assert.True(seen.Count > 5, $"only {seen.Count} samples");
        // Back and forth through the match: each seek shows the tower as it was then.
        foreach (var step in seen.Keys.OrderBy(k => (k * 7919) % 1000))
        {
            // The sort key scrambles the order: step 97 gives 768143 % 1000 = 143 and step 679
            // gives 5377001 % 1000 = 1, so 679 is visited before 97 and the player has to seek
            // backwards too.
            player.Seek(step);
            AssertSame(seen[step], player.Poses, 0.001f, $"at step {step}");
        }
        Assert.DoesNotContain(world.Runtime.Log.Lines, l => l.Level >= LogLevel.Warning && l.Text.StartsWith("Records", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_match_left_before_its_result_is_kept_marked_as_left_early()
    {
        using var world = World();
        world.Runtime.Physics.MultiThreaded = false;
        world.StartMatch(WState.EPlayMode.e1Pvs2P, 1);
        world.StepSeconds(3f);
        // Unloading the scene with no result is what makes the match left early; the second
        // stepped afterwards lets the unload run before the flush.
        world.Runtime.Scenes.UnloadSceneAsync(GameScene.Name);
        world.StepSeconds(1f);
        Assert.True(world.Records!.Flush(Wait));
        var row = Assert.Single(await world.Records.ListAsync());
        Assert.Equal(MatchEnd.LeftEarly, row.End);
        Assert.True(row.LeftEarly);
        Assert.Null(row.ResultKey);
        Assert.Null(row.WinnerSeat);
        Assert.Equal(MatchMode.TwoPlayers, row.Mode);
        Assert.Equal(["Player1", "Player2"], row.Seats);
        var match = (await world.Records.ReadAsync(row.Id))!;
        Assert.Equal(TurnEnd.LeftEarly, Assert.Single(match.Turns).End);
    }

    /// <summary>Regression: a stored tower number that names no template was kept as it stood, so the replay named a tower that does not exist.</summary>
    [Fact]
    public async Task A_match_on_the_fallback_tower_keeps_the_tower_it_played()
    {
        using var world = World();
        world.StartMatch(WState.EPlayMode.e1Pvs2P, 9);
        world.StepSeconds(1f);
        world.Runtime.Scenes.UnloadSceneAsync(GameScene.Name);
        world.StepSeconds(1f);
        Assert.True(world.Records!.Flush(Wait));
        var row = Assert.Single(await world.Records.ListAsync());
        // Tower 9 was asked for, yet the row must hold 0, the tower really built, with its 18
        // floors.
        Assert.Equal(0, row.Tower);
        Assert.Equal(18, row.Floors);
    }

    /// <summary>
    /// A block counts as removed once its destruction is requested, even while the object is still
    /// alive. Its pose is then left at the default.
    /// </summary>
    private static BlockPose[] Poses(SceneObject[] blocks) =>
        [.. blocks.Select(b => EngineObject.Alive(b) && !b.IsDestroyRequested
            ? new BlockPose { Position = b.Transform.Position, Rotation = b.Transform.Rotation }
            : new BlockPose { Removed = true })];

    private static void AssertSame(BlockPose[] expected, ReadOnlySpan<BlockPose> actual, float tolerance, string when)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.True(expected[i].Removed == actual[i].Removed, $"{when}: block {i} removed {expected[i].Removed} in the match, {actual[i].Removed} in the replay");
            // Removed blocks carry no meaningful pose, so agreeing on the removal is enough.
            if (expected[i].Removed)
                continue;
            var off = Vector3.Distance(expected[i].Position, actual[i].Position);
            Assert.True(off <= tolerance, $"{when}: block {i} is {off * 1000:0.###} mm from where the match had it");
            // The absolute value treats q and -q as the same rotation, and the clamp keeps
            // rounding just above 1 from turning Acos into NaN. Equal rotations give a dot of 1
            // and an angle of 0.
            var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(expected[i].Rotation, actual[i].Rotation)), 0f, 1f));
            Assert.True(angle < 0.01f, $"{when}: block {i} is turned {angle} rad from the match's");
        }
    }
}
