using Engine;
using Engine.Audio;
using Tovik.Widgets;
using Velkor.Sound;

namespace Tovik.Framework;

/// <summary>The sound service: music and effects, looping and unstoppable ones, pausing and stopping.</summary>
internal sealed class SoundPage : FrameworkPage
{
    /// <summary>The music the page plays: the match's own.</summary>
    public const string MusicClip = "sounds/match/match_music";

    private Runtime? runtime;

    public override string Title => "Sound";

    public override void Build(FrameworkPageKit kit)
    {
        runtime = kit.Runtime;
        var board = kit.Board;
        kit.Section("Music  ·  배경 음악");
        kit.Button("Play music", () =>
        {
            if (Service(board) is { } s)
            {
                s.PlayBGM(kit.Runtime.Audio.LoadClip(MusicClip));
                board.Report("music playing");
            }
        }, Theme.Accent);
        kit.Button("Pause music", () => Service(board)?.PauseBGM());
        kit.Button("Unpause music", () => Service(board)?.UnpausBGM());
        kit.Button("Stop music", () => Service(board)?.StopBGM());

        kit.Section("Effects  ·  효과음");
        kit.Button("eff_move", () => Service(board)?.PlaySound(SoundType.eff_move), Theme.Accent);
        kit.Button("eff_hit", () => Service(board)?.PlaySound(SoundType.eff_hit), Theme.Accent);
        kit.Button("Both in one frame", () =>
        {
            if (Service(board) is not { } s)
                return;
            s.PlaySound(SoundType.eff_move);
            s.PlaySound(SoundType.eff_hit);
            board.Report($"two effects in one frame: {SoundObjects()} extra sound object(s)");
        });
        kit.Button("Looping effect", () =>
        {
            if (Service(board) is { } s)
                s.PlaySound(s.GetSoundClip(SoundType.eff_move), 1f, 0f, true, true, null);
        });
        kit.Button("Unstoppable effect", () =>
        {
            if (Service(board) is { } s)
                s.PlaySound(s.GetSoundClip(SoundType.eff_hit), 1f, 0f, false, false, () => board.Report("the unstoppable effect ended"));
        });
        kit.Button("Effect after 1 s", () =>
        {
            if (Service(board) is { } s)
                s.PlaySound(s.GetSoundClip(SoundType.eff_hit), 1f, 1f, () => board.Report("the delayed effect ended"));
        });

        kit.Section("All sounds  ·  모든 소리");
        kit.Button("Pause all", () => Service(board)?.PauseAllSound(true));
        kit.Button("Unpause all", () => Service(board)?.UnpauseAllSound(true));
        kit.Button("Stop effects", () => Service(board)?.StopAllSound(false));
        kit.Button("Stop all and music", () => Service(board)?.StopAllSound(true));
        kit.Label("Effects run on scaled time: a pausing popup holds their timers.", Theme.Muted);
    }

    public override IEnumerable<string> StateParts(FrameworkBoard board)
    {
        if (SoundPlayer.Instance is not { } s)
            yield break;
        yield return s.IsBgmPlaying ? "music on" : "music off";
        yield return $"sound objects {SoundObjects()}";
    }

    /// <summary>The extra sound objects the service has made for effects that overlap.</summary>
    private int SoundObjects() => runtime?.FindObjectsOfType<SoundObject>().Count(o => o.Name == SoundPlayer.SOUND_NAME) ?? 0;

    private static SoundPlayer? Service(FrameworkBoard board)
    {
        var service = SoundPlayer.Instance;
        if (service is null)
            board.Report("no sound service in the manager scene");
        return service;
    }
}
