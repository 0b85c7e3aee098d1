/*
 * Plays real matches in a MatchWorld and counts the clips that reach a RecordingAudio in place of
 * a sound device. xUnit creates the class anew for each test, so world and recorder are never
 * shared, and the constructor attaches the recorder before any match starts. Counts run from that
 * moment on, so a test interested only in later sounds takes a baseline first.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Match;

namespace Game.Tests.Sound;

/// <summary>The match's sounds from what happens in it: ticks, floor knocks, the crash, knocks as loud as the hit, the stings.</summary>
public class MatchSoundTests : IDisposable
{
    private readonly MatchWorld world = new();
    private readonly RecordingAudio audio = new();

    public MatchSoundTests() => world.Runtime.Audio.AttachBackend(audio);

    public void Dispose() => world.Dispose();

    private Transform Tower => world.Manager.pTovik!.Transform;

    /// <summary>
    /// Velocity is cleared so that the block falls from rest and its impact speed comes from the
    /// height alone.
    /// </summary>
    private static void Drop(SceneObject block, Vector3 at)
    {
        block.Transform.Position = at;
        block.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    [Fact]
    public void The_last_ten_seconds_tick_and_a_time_out_against_the_computer_plays_the_lose_sting()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, 0);
        // About 11.5 seconds of the turn are left here, just outside the ticking range; the 13
        // seconds allowed below cover the rest with a little to spare.
        world.StepSeconds(WTopPanel.TurnSeconds - 11.5f);
        Assert.Equal(0, audio.StartsOf(WSounds.Tick));
        Assert.True(world.RunUntil(() => world.Manager.IsOver, 13f));
        world.StepSeconds(0.2f);
        Assert.Equal(WMatchSounds.TickFrom, audio.StartsOf(WSounds.Tick));
        Assert.Equal(1, audio.StartsOf(WSounds.Lose));
        Assert.Equal(0, audio.StartsOf(WSounds.Win));
    }

    [Fact]
    public void Two_blocks_down_in_a_turn_knock_twice_crash_once_and_the_two_player_result_plays_the_win_sting()
    {
        world.StartMatch(WState.EPlayMode.e1Pvs2P, 0);
        world.StepSeconds(1f);
        // Knocks may already have sounded while the tower settled, so only the increase is
        // checked.
        var knocksBefore = audio.StartsOf(WSounds.Knock);
        Drop(Tower.GetChild(3).SceneObject, new Vector3(6f, 1.5f, 0f));
        world.StepSeconds(0.5f);
        // One block on the floor must not crash; the second in the same turn does, and the last
        // assertion checks that the end of the match adds no other crash.
        Assert.Equal(0, audio.StartsOf(WSounds.Crash));
        Drop(Tower.GetChild(4).SceneObject, new Vector3(-6f, 1.5f, 0f));
        world.StepSeconds(0.5f);
        Assert.True(audio.StartsOf(WSounds.Knock) - knocksBefore >= 2);
        Assert.Equal(1, audio.StartsOf(WSounds.Crash));
        Assert.True(world.RunUntil(() => world.Manager.IsOver, 5f));
        world.StepSeconds(0.2f);
        Assert.Equal(1, audio.StartsOf(WSounds.Win));
        Assert.Equal(1, audio.StartsOf(WSounds.Crash));
    }

    [Fact]
    public void A_block_dropped_from_higher_knocks_louder()
    {
        world.StartMatch(WState.EPlayMode.eFreeMode, 0);
        // A development start leaves the sound switch off; the device's volumes are read here.
        world.Runtime.Audio.MasterVolume = 1f;
        world.StepSeconds(2f);
        float Loudest(float height)
        {
            var top = Tower.GetChild(Tower.ChildCount - 2).SceneObject;
            // Only voices created after this point are examined, which keeps the soft drop's
            // knocks out of the hard drop's maximum.
            var from = audio.Voices.Count;
            Drop(top, top.Transform.Position + new Vector3(0f, height, 0f));
            world.StepSeconds(1.5f);
            var knocks = audio.Voices.Skip(from).Where(v => v.Clip == WSounds.Knock).ToList();
            Assert.NotEmpty(knocks);
            return knocks.Max(v => v.Volumes.Max());
        }

        var soft = Loudest(0.15f);
        var hard = Loudest(2.5f);
        Assert.True(hard > soft + 0.2f, $"a drop of 2.5 knocked at {hard:0.00}, one of 0.15 at {soft:0.00}");
    }
}
