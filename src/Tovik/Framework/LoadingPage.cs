using System.Collections;
using Engine;
using Engine.Scenes;
using Tovik.Widgets;
using Velkor.Loading;

namespace Tovik.Framework;

/// <summary>The loading indicators: the spinner, and the progress bar following a real scene load.</summary>
internal sealed class LoadingPage : FrameworkPage
{
    /// <summary>A small scene that takes a while to read, so that its load can be watched; loaded beside this one.</summary>
    public const string SampleScene = "FrameworkSample";

    /// <summary>Frames the sample scene takes to read (about 1.5 s at 60 frames a second).</summary>
    public const int SampleLoadFrames = 90;

    /// <summary>Real seconds the load waits at 0.9 before its scene is let in.</summary>
    public const float HoldAtReady = 1f;

    private Runtime? runtime;
    private SceneOperation? current;

    public override string Title => "Loading";

    public static void RegisterSampleScene(Runtime runtime) =>
        runtime.Scenes.Register(SampleScene, _ => runtime.CreateObject("SampleSceneMarker"), SampleLoadFrames);

    public override void Build(FrameworkPageKit kit)
    {
        runtime = kit.Runtime;
        var board = kit.Board;
        kit.Section("Spinner  ·  로딩 표시");
        kit.Button("Spinner on", () => Service(board)?.ShowLoading(LoadingType.Common, null), Theme.Accent);
        kit.Button("Spinner off", () => Service(board)?.HideLoading(Service(board)?.GetLoading(LoadingType.Common)));
        kit.Button("Hide every indicator", () => Service(board)?.HideLoading());

        kit.Section("Progress of a real scene load  ·  장면 불러오기 진행");
        kit.Button("Load a scene", () =>
        {
            if (Service(board) is { } service)
                board.StartTask(LoadSample(service, board));
        }, Theme.Accent);
        kit.Button("Unload it", () =>
        {
            if (runtime.Scenes.GetSceneByName(SampleScene) is null)
            {
                board.Report("the sample scene is not loaded");
                return;
            }
            runtime.Scenes.UnloadSceneAsync(SampleScene);
            board.Report("unloading the sample scene");
        });
        kit.Label($"The load reads its scene over {SampleLoadFrames} frames, holds at 90% for {HoldAtReady.ToString(System.Globalization.CultureInfo.InvariantCulture)} s, then lets it in.", Theme.Muted);
    }

    public override IEnumerable<string> StateParts(FrameworkBoard board)
    {
        if (current is { IsDone: false } op)
            yield return $"load {(int)(op.Progress * 100)}%";
        if (runtime?.Scenes.GetSceneByName(SampleScene) is not null)
            yield return "sample scene loaded";
    }

    private static LoadingManager? Service(FrameworkBoard board)
    {
        var service = LoadingManager.Instance;
        if (service is null)
            board.Report("no loading service in the manager scene");
        return service;
    }

    private IEnumerator LoadSample(LoadingManager service, FrameworkBoard board)
    {
        if (current is { IsDone: false } || runtime!.Scenes.GetSceneByName(SampleScene) is not null)
        {
            board.Report("the sample scene is loading or loaded already: unload it first");
            yield break;
        }
        var op = runtime.Scenes.LoadSceneAsync(SampleScene, LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        current = op;
        service.ShowLoading(LoadingType.Scene, op);
        board.Report("loading the sample scene");
        while (op.Progress < SceneOperation.ReadyProgress && !op.IsDone)
            yield return null;
        yield return new WaitUnscaledSeconds(HoldAtReady);
        op.AllowSceneActivation = true;
        yield return op;
        board.Report(op.Failed ? "the sample scene failed to load" : "the sample scene is loaded");
    }
}
