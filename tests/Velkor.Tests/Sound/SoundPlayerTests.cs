using Engine;
using Engine.Audio;
using Velkor.Sound;

namespace Velkor.Tests.Sound;

public class SoundPlayerTests
{
    [Fact]
    public void The_service_registers_and_files_its_effect_clips_with_the_basic_object_listed_first()
    {
        using var s = new SoundWorld();
        Assert.Same(s.Player, SoundPlayer.Instance);
        Assert.Equal([s.Basic], s.Player.list_Sound);
        Assert.Equal("eff_move", s.Player.GetSoundClip(SoundType.eff_move)!.Name);
        Assert.Equal("eff_hit", s.Player.GetSoundClip(SoundType.eff_hit)!.Name);
        Assert.False(s.Basic.isDestroyWhenPlayEnd);
        Assert.NotNull(s.Basic.audio_Source);
    }

    [Fact]
    public void Two_effects_in_one_frame_play_on_the_basic_object_and_on_a_created_one_that_goes_when_it_ends()
    {
        using var s = new SoundWorld();
        var firstDone = 0;
        s.Player.PlaySound(s.A, () => firstDone++);
        s.Player.PlaySound(s.B);

        Assert.Equal(2, s.Player.list_Sound.Count);
        var created = s.Player.list_Sound[1];
        Assert.Equal(SoundPlayer.SOUND_NAME, created.Name);
        Assert.Same(s.Basic.Transform, created.Transform.Parent);
        Assert.Same(s.B, created.Clip);
        Assert.Same(s.A, s.Basic.Clip);
        Assert.True(s.Player.IsPlaying(s.A));
        Assert.True(s.Player.IsPlaying(s.B));

        s.StepUntil(() => !created.SceneObject.IsAlive);
        Assert.Equal([s.Basic], s.Player.list_Sound);
        Assert.Equal(1, firstDone);
        Assert.True(s.Basic.SceneObject.IsAlive);
        Assert.False(s.Player.IsPlaying());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_effect_asked_for_inside_a_batch_gets_a_created_object_with_its_source_that_plays_and_goes(bool timeStopped)
    {
        // A scene's set-up runs inside a batch: objects created there wake only when it ends.
        using var s = new SoundWorld();
        if (timeStopped)
            s.Runtime.Time.TimeScale = 0f;
        else
            s.Player.PlaySound(s.A);
        var done = 0;
        using (s.Runtime.Batch())
            s.Player.PlaySound(s.B, () => done++);

        var created = s.Player.list_Sound[^1];
        Assert.NotSame(s.Basic, created);
        Assert.Same(created.GetComponent<AudioSource>(), created.audio_Source);
        Assert.True(created.isPlaying);
        s.Runtime.Time.TimeScale = 1f;
        s.StepUntil(() => created.audio_Source!.IsPlaying, 3);
        s.StepUntil(() => done == 1);
        s.World.Step();
        Assert.False(created.SceneObject.IsAlive);
        Assert.Equal([s.Basic], s.Player.list_Sound);
        Assert.DoesNotContain(SoundObject.MissingSourceLine, s.World.Log);
        Assert.DoesNotContain(s.Runtime.Log.Lines, l => l.Level != Engine.LogLevel.Info);
    }

    [Fact]
    public void The_basic_object_is_reused_once_nothing_plays()
    {
        using var s = new SoundWorld();
        s.Player.PlaySound(s.A);
        s.StepUntil(() => !s.Player.IsPlaying());
        s.Player.PlaySound(s.B);
        Assert.Equal([s.Basic], s.Player.list_Sound);
        Assert.Same(s.B, s.Basic.Clip);
    }

    [Fact]
    public void An_effect_asked_for_while_time_stands_still_gets_its_own_object_and_waits_for_time_to_run()
    {
        using var s = new SoundWorld();
        s.Runtime.Time.TimeScale = 0f;
        var done = 0;
        s.Player.PlaySound(s.A, () => done++);
        var created = Assert.Single(s.Player.list_Sound.Skip(1));
        Assert.NotSame(s.Basic, created);

        s.World.Step(20);
        Assert.True(created.isPlaying);
        Assert.False(created.audio_Source!.IsPlaying); // a zero delay still waits for time to run
        Assert.Equal(0, done);

        s.Runtime.Time.TimeScale = 1f;
        s.StepUntil(() => created.audio_Source.IsPlaying, 3);
        var frames = s.StepUntil(() => done == 1);
        Assert.InRange(frames * SoundWorld.FrameTime, SoundWorld.ClipSeconds - 0.01f, SoundWorld.ClipSeconds + SoundWorld.FrameTime + 0.01f);
        s.World.Step();
        Assert.False(created.SceneObject.IsAlive);
    }

    [Fact]
    public void A_delay_runs_on_scaled_time()
    {
        using var s = new SoundWorld();
        s.Player.PlaySound(s.A, 1f, 0.3f, null);
        Assert.True(s.Basic.isPlaying); // counts as playing through its delay
        s.World.Step(2);
        Assert.False(s.Basic.audio_Source!.IsPlaying);
        s.Runtime.Time.TimeScale = 0f;
        s.World.Step(10);
        Assert.False(s.Basic.audio_Source.IsPlaying);
        s.Runtime.Time.TimeScale = 1f;
        s.StepUntil(() => s.Basic.audio_Source.IsPlaying, 3);
    }

    [Fact]
    public void Paused_effects_keep_counting_and_finish_on_scaled_time()
    {
        using var s = new SoundWorld();
        var done = 0;
        s.Player.PlaySound(s.A);
        s.Player.PlaySound(s.B, () => done++);
        var created = s.Player.list_Sound[1];
        s.World.Step();
        s.Player.PauseAllSound(false);
        Assert.Contains(SoundPlayer.PauseAllLine, s.World.Log);
        Assert.True(created.audio_Source!.IsPaused);
        Assert.True(s.Basic.audio_Source!.IsPaused);

        s.StepUntil(() => done == 1, 8);
        Assert.False(created.isPlaying);
        s.World.Step();
        Assert.False(created.SceneObject.IsAlive);
    }

    [Fact]
    public void A_looping_effect_reports_its_end_after_one_length_and_keeps_looping_out_of_reach()
    {
        using var s = new SoundWorld();
        var done = 0;
        s.Player.PlaySound(s.A);
        s.Player.PlaySound(s.B, 1f, 0f, true, () => done++);
        var looping = s.Player.list_Sound[1];

        s.StepUntil(() => done == 1);
        Assert.False(looping.isPlaying);
        Assert.DoesNotContain(looping, s.Player.list_Sound);
        s.World.Step(12);
        Assert.True(looping.SceneObject.IsAlive);
        Assert.True(looping.audio_Source!.IsPlaying);
        Assert.Equal(1, done);

        Assert.False(s.Player.StopSound(s.B));
        s.Player.StopAllSound();
        Assert.True(looping.audio_Source.IsPlaying);
    }

    [Fact]
    public void An_unstoppable_effect_ignores_stops_leaves_the_list_and_goes_at_its_end()
    {
        using var s = new SoundWorld();
        s.Player.PlaySound(s.A);
        s.Player.PlaySound(SoundType.eff_hit, isStopEnable: false);
        var unstoppable = s.Player.list_Sound[1];
        Assert.False(unstoppable.isStopEnable);
        s.StepUntil(() => unstoppable.audio_Source!.IsPlaying, 2);

        Assert.True(s.Player.StopAllSound());
        Assert.Equal([s.Basic], s.Player.list_Sound);
        Assert.False(s.Basic.audio_Source!.IsPlaying);
        Assert.True(unstoppable.isPlaying);

        // Still heard, to the clip's end: the stop reached none of it.
        var heard = 0;
        while (unstoppable.SceneObject.IsAlive && unstoppable.audio_Source!.IsPlaying && heard < 50)
        {
            heard++;
            s.World.Step();
        }
        Assert.InRange((heard + 1) * SoundWorld.FrameTime, SoundWorld.ClipSeconds - 0.01f, SoundWorld.ClipSeconds + SoundWorld.FrameTime + 0.01f);
        s.StepUntil(() => !unstoppable.SceneObject.IsAlive, 2);
        Assert.True(s.Basic.SceneObject.IsAlive);
    }

    [Fact]
    public void StopSound_stops_the_basic_object_even_after_its_sound_ended()
    {
        using var s = new SoundWorld();
        var done = 0;
        s.Player.PlaySound(s.A, () => done++);
        s.StepUntil(() => done == 1);
        Assert.True(s.Player.StopSound(s.A));
        Assert.Equal([s.Basic], s.Player.list_Sound);
        Assert.True(s.Basic.SceneObject.IsAlive);
        Assert.False(s.Player.StopSound(s.B));

        s.Player.PlaySound(s.B);
        s.World.Step();
        Assert.True(s.Player.StopSound(s.B));
        Assert.False(s.Basic.isPlaying);
        Assert.False(s.Basic.audio_Source!.IsPlaying);
        s.World.Step(10);
        Assert.Equal(1, done); // a stopped sound reports no end
    }

    [Fact]
    public void StopSound_on_a_created_object_stops_it_drops_it_and_destroys_it()
    {
        using var s = new SoundWorld();
        s.Player.PlaySound(s.A);
        s.Player.PlaySound(s.B);
        var created = s.Player.list_Sound[1];
        Assert.True(s.Player.StopSound(s.B));
        Assert.Equal([s.Basic], s.Player.list_Sound);
        s.World.Step();
        Assert.False(created.SceneObject.IsAlive);
        Assert.True(s.Basic.isPlaying);
    }

    [Fact]
    public void Music_plays_pauses_and_stops_only_when_asked_with_the_effects()
    {
        using var s = new SoundWorld();
        s.Player.PlayBGM(s.A);
        var bgm = s.Player.audio_bgm!;
        Assert.True(s.Player.IsBgmPlaying);
        Assert.True(bgm.Loop);
        Assert.Equal(SoundPlayer.BGM_VOLUME, bgm.Volume);
        s.Player.PlayBGM(s.B, 0.8f, false);
        Assert.Same(s.B, bgm.Clip);
        Assert.False(bgm.Loop);
        Assert.Equal(0.8f, bgm.Volume);

        s.Player.PauseBGM();
        Assert.True(bgm.IsPaused);
        s.Player.UnpausBGM();
        Assert.True(bgm.IsPlaying);

        s.Player.StopAllSound();
        Assert.True(s.Player.IsBgmPlaying);
        s.Player.StopAllSound(true);
        Assert.False(s.Player.IsBgmPlaying);

        s.Player.PlayBGM(null);
        Assert.Contains(SoundPlayer.MissingBgmLine, s.World.Log);
    }

    [Fact]
    public void Missing_clips_are_logged_and_None_does_nothing_at_all()
    {
        using var s = new SoundWorld("effects/eff_move");
        var before = s.World.Log.Count;
        s.Player.PlaySound(SoundType.None);
        Assert.Equal(before, s.World.Log.Count);
        Assert.Equal([s.Basic], s.Player.list_Sound);

        s.Player.PlaySound(SoundType.eff_hit); // no clip filed for it
        Assert.Contains(SoundPlayer.MissingClipLine, s.World.Log);
        Assert.False(s.Player.IsPlaying());
    }

    [Fact]
    public void Every_clip_is_filed_by_name_and_a_second_clip_of_a_name_is_reported_once_and_the_table_goes_on()
    {
        using var s = new SoundWorld("effects/eff_jump", "effects/eff_move", "other/eff_move", "effects/eff_hit");
        var warning = Assert.Single(s.Runtime.Log.Lines, l => l.Level == Engine.LogLevel.Warning).Text;
        Assert.Contains("\"eff_move\"", warning);
        Assert.Contains("already in the table", warning);
        Assert.Equal(s.Clip("effects/eff_move").FilePath, s.Player.GetSoundClip(SoundType.eff_move)!.FilePath);
        Assert.Same(s.Player.GetSoundClip(SoundType.eff_move), s.Player.GetSoundClip("eff_move"));
        Assert.NotNull(s.Player.GetSoundClip(SoundType.eff_hit));
        Assert.Equal(["eff_hit", "eff_jump", "eff_move"], s.Player.EffectNames.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_game_registers_its_own_effects_by_name_and_plays_them_through_the_full_form()
    {
        using var s = new SoundWorld();
        Assert.True(s.Player.RegisterEffect("coin", s.A));
        Assert.True(s.Player.RegisterEffect(s.B)); // under its asset name
        var done = 0;
        s.Player.PlayEffect("coin", 0.25f, finishListener: () => done++);
        Assert.Same(s.A, s.Basic.Clip);
        Assert.Equal(0.25f, s.Basic.audio_Source!.Volume);
        s.Player.PlayEffect("clip_b");
        Assert.Same(s.B, s.Player.list_Sound[1].Clip);
        s.StepUntil(() => done == 1);

        s.Player.PlayEffect("missing");
        Assert.Contains(s.World.Log, l => l.StartsWith(SoundPlayer.UnknownEffectLine, StringComparison.Ordinal) && l.Contains("\"missing\"") && l.Contains("coin"));
        Assert.False(s.Player.RegisterEffect("", s.A));
        Assert.False(s.Player.RegisterEffect("nothing", null));
        Assert.Null(s.Player.GetSoundClip("nothing"));
    }

    [Fact]
    public void An_effect_registered_in_a_scenes_set_up_before_the_service_wakes_is_kept()
    {
        using var s = new SoundWorld();
        SoundPlayer early;
        using (s.Runtime.Batch())
        {
            // As a scene's set-up does: the service is made and told its effects before it wakes.
            early = SoundView.Build(s.Runtime, [s.Clip("effects/eff_move")]);
            Assert.True(early.RegisterEffect("coin", s.A));
            Assert.True(early.RegisterEffect("eff_move", s.B)); // a code registration replaces the authored clip
        }
        s.World.Step();
        Assert.Same(s.A, early.GetSoundClip("coin"));
        Assert.Same(s.B, early.GetSoundClip(SoundType.eff_move));
        early.PlayEffect("coin");
        Assert.Same(s.A, early.audio_basic!.Clip);
    }

    [Theory]
    [InlineData("eff_hit", true)]
    [InlineData("EFF_HIT", false)]
    [InlineData("2", false)]
    public void Registering_a_framework_effects_exact_name_replaces_its_clip_for_both_ways_of_asking(string name, bool replaces)
    {
        using var s = new SoundWorld();
        var framework = s.Player.GetSoundClip(SoundType.eff_hit);
        s.Player.RegisterEffect(name, s.A);
        Assert.Same(replaces ? s.A : framework, s.Player.GetSoundClip(SoundType.eff_hit));
        s.Player.PlaySound(SoundType.eff_hit);
        Assert.Same(replaces ? s.A : framework, s.Basic.Clip);
    }

    [Fact]
    public void CoPlaySound_lasts_the_clip_or_the_minimum_whichever_is_longer()
    {
        using var s = new SoundWorld();
        var runner = s.Runtime.CreateObject("Runner").AddComponent<Runner>();
        var shortWait = runner.StartTask(s.Player.CoPlaySound(s.A, 0.2f));
        Assert.InRange(s.StepUntil(() => shortWait.IsDone), 5, 6); // the clip's half second

        var longWait = runner.StartTask(s.Player.CoPlaySound(s.B, 1.2f));
        Assert.InRange(s.StepUntil(() => longWait.IsDone), 12, 13); // the minimum
    }

    [Fact]
    public void A_sound_object_added_to_a_bare_object_brings_its_audio_source()
    {
        using var s = new SoundWorld();
        var obj = s.Runtime.CreateObject("Bare");
        var sound = obj.AddComponent<SoundObject>();
        Assert.Same(obj.GetComponent<AudioSource>(), sound.audio_Source);

        sound.audio_Source = null;
        sound.play(1f, 0f, false, true, null);
        Assert.Contains(SoundObject.MissingSourceLine, s.World.Log);
        Assert.False(sound.isPlaying);
    }

    [Fact]
    public void A_later_service_takes_the_registration_and_a_destroyed_one_clears_it()
    {
        using var s = new SoundWorld();
        var second = SoundView.Build(s.Runtime, []);
        Assert.Same(second, SoundPlayer.Instance);
        s.Runtime.DestroyImmediate(second.SceneObject);
        Assert.Null(SoundPlayer.Instance);
    }

    [Fact]
    public void The_framework_brings_its_effect_clips_to_an_app_with_an_empty_assets_folder()
    {
        var empty = Directory.CreateTempSubdirectory("velkor-empty-assets-").FullName;
        try
        {
            using var w = new Engine.Tests.TestWorld(assetsDir: empty);
            var player = SoundView.Build(w.Runtime);
            Assert.DoesNotContain(w.Runtime.Log.Lines, l => l.Level != Engine.LogLevel.Info);
            foreach (var type in new[] { SoundType.eff_move, SoundType.eff_hit })
            {
                Assert.InRange(player.GetSoundClip(type)!.Length, 0.05f, 0.5f);
                Assert.StartsWith(VelkorFiles.Folder, player.GetSoundClip(type)!.FilePath, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    [Fact]
    public void A_game_file_of_the_same_path_replaces_the_frameworks_own()
    {
        var assets = Directory.CreateTempSubdirectory("velkor-own-hit-").FullName;
        try
        {
            var own = Path.Combine(assets, "sounds", "framework", "eff_hit.wav");
            Directory.CreateDirectory(Path.GetDirectoryName(own)!);
            Engine.Tests.Audio.SoundFiles.Wav(own, 0.3f);
            using var w = new Engine.Tests.TestWorld(assetsDir: assets);
            var player = SoundView.Build(w.Runtime);
            Assert.Equal(own, player.GetSoundClip(SoundType.eff_hit)!.FilePath);
            Assert.StartsWith(VelkorFiles.Folder, player.GetSoundClip(SoundType.eff_move)!.FilePath, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    private sealed class Runner : Component;
}
