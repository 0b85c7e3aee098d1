/*
 * Plays, stops and pauses music and effects, with one button for each case. Most buttons go
 * through With, which looks up the SoundPlayer, runs the given action on it and reports to the
 * board. Two cases need more: Burst spreads its plays over time as a task on the SoundRunner
 * component, and EffectWhileStopped opens a pausing popup before it asks for an effect. StateParts
 * reads the number of effect objects and the music state from the player.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Tovik.Widgets;
using Velkor.Popup;
using Velkor.Sound;

namespace Tovik.Framework;

/// <summary>The sound service: music, the named effects, overlapping, delayed, looping and unstoppable effects, stops and pauses.</summary>
public sealed class SoundPage : FrameworkPage
{
    /// <summary>The game's match music stands in for a framework track.</summary>
    public const string MusicPath = "sounds/match/match_music";

    private FrameworkBoard? board;
    private Runtime? runtime;

    public override string Title => "Sound";

    public override void Build(FrameworkPageKit kit)
    {
        board = kit.Board;
        runtime = kit.Runtime;
        // Added only to have a component that Burst can run on as a task.
        var runner = kit.Root.SceneObject.AddComponent<SoundRunner>();

        kit.Columns = 4;
        kit.Section("Music  ·  배경 음악");
        // The clip is loaded on the click, not while the page is built.
        kit.Button("Music on", () => With(p => p.PlayBGM(runtime.Audio.LoadClip(MusicPath)), "music on"));
        kit.Button("Music off", () => With(p => p.StopBGM(), "music off"));
        kit.Button("Pause music", () => With(p => p.PauseBGM(), "music paused"));
        kit.Button("Unpause music", () => With(p => p.UnpausBGM(), "music unpaused"));

        kit.Section("Effects  ·  효과음");
        kit.Button("eff_move", () => With(p => p.PlaySound(SoundType.eff_move), "eff_move"));
        kit.Button("eff_hit", () => With(p => p.PlaySound(SoundType.eff_hit), "eff_hit"));
        // Both plays sit in one action, so they are asked for in the same frame and give a single
        // report.
        kit.Button("Both in one frame", () => With(p =>
        {
            p.PlaySound(SoundType.eff_move);
            p.PlaySound(SoundType.eff_hit);
        }, "eff_move and eff_hit in one frame"));
        // The second number is the delay, 1 here and 0 for the looping effect below. The callback
        // runs later, after With has already reported the request.
        kit.Button("eff_hit after 1 s", () => With(p => p.PlaySound(p.GetSoundClip(SoundType.eff_hit), 1f, 1f, () => board?.Report("delayed eff_hit ended")), "eff_hit in 1 s"));
        kit.Button("Looping eff_move", () => With(p => p.PlaySound(p.GetSoundClip(SoundType.eff_move), 1f, 0f, true, () => board?.Report("looping eff_move reported its end")), "eff_move looping"));
        kit.Button("Unstoppable eff_hit", () => With(p => p.PlaySound(SoundType.eff_hit, false), "eff_hit that ignores stops"));
        kit.Button("Ten eff_move in a row", () => runner.StartTask(Burst()));
        kit.Button("Effect, time stopped", EffectWhileStopped, Theme.AccentDark);

        kit.Section("Stop and pause  ·  정지");
        // Reports inside the action because the text needs the result of StopSound; With therefore
        // gets no report of its own.
        kit.Button("Stop eff_move", () => With(p => board?.Report($"StopSound(eff_move): {p.StopSound(p.GetSoundClip(SoundType.eff_move))}")));
        kit.Button("Stop all effects", () => With(p => p.StopAllSound(), "every effect stopped"));
        kit.Button("Stop all, music too", () => With(p => p.StopAllSound(true), "every sound stopped"));
        kit.Button("Pause all", () => With(p => p.PauseAllSound(true), "every sound paused"));
        kit.Button("Unpause all", () => With(p => p.UnpauseAllSound(true), "every sound unpaused"));
        kit.Label("Effects run on game time: a pausing popup holds their delays and lengths; the sound itself plays on.", Theme.Muted);
    }

    public override IEnumerable<string> StateParts(FrameworkBoard board)
    {
        // Without a player the page gives no state at all, not a state of "off".
        if (SoundPlayer.Instance is not { } player)
            yield break;
        yield return $"effect objects {player.list_Sound.Count}";
        yield return "music " + (player.IsBgmPlaying ? "on" : "off");
    }

    /// <summary>
    /// Runs act on the current player, or reports that there is none. The report follows act and
    /// tells that the request was made, not that a sound was heard; leave it null when act reports
    /// by itself.
    /// </summary>
    private void With(Action<SoundPlayer> act, string? report = null)
    {
        if (SoundPlayer.Instance is not { } player)
        {
            board?.Report("no sound service in the manager scene");
            return;
        }
        act(player);
        if (report is not null)
            board?.Report(report);
    }

    /// <summary>
    /// Starts ten effects 0.1 s apart, the last about 0.9 s after the first. The wait is unscaled,
    /// so the burst keeps its pace while a popup has stopped the game time.
    /// </summary>
    private IEnumerator Burst()
    {
        for (var i = 0; i < 10; i++)
        {
            // Looks the player up in each round and skips the play when there is none, so the
            // burst survives the loss of the service.
            SoundPlayer.Instance?.PlaySound(SoundType.eff_move);
            yield return new WaitUnscaledSeconds(0.1f);
        }
    }

    /// <summary>The only writer of the time scale is the popup service: a pausing popup stops time while the effect waits.</summary>
    private void EffectWhileStopped()
    {
        // Checked first, because without a popup nothing would stop the time and the effect would
        // show nothing special.
        if (PopupManager.Instance is not { } popups)
        {
            board?.Report("no popup service to stop the time");
            return;
        }
        // The popup has to come before the play request below, so that the time already stands
        // still when the effect is asked for. Its listener only stores the answer and reports
        // nothing.
        popups.ShowPopup(new PopupInfo.Builder()
            .SetTitle("Time stands still")
            .SetContent("eff_hit was asked for while the game's time stands still: it sounds once this popup is closed.\n시간이 멈춘 동안 요청한 효과음은 닫은 뒤에 울립니다.")
            .SetButtons([PopupButtonType.Close])
            .SetPauseScene(true)
            .SetListener(type => board!.LastPopupAnswer = type.ToString())
            .Build());
        With(p => p.PlaySound(SoundType.eff_hit), "eff_hit asked for while time stands still");
    }

    private sealed class SoundRunner : Component;
}
