/*
 * Builds buttons that drive the loading indicators by hand, and runs a real additive scene load so
 * that the progress bar has an operation to follow. Build registers the demo scene and adds a
 * LoadingDemo component to the page root; the button lambdas then call Show, Hide or that
 * component's Load. LoadingManager is looked up again at each use instead of being kept.
 * StateParts reads the same service to put the state of the spinner and the bar into words.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Scenes;
using Tovik.Widgets;
using Velkor.Loading;

namespace Tovik.Framework;

/// <summary>The loading indicators: the spinner, and the progress bar following a real scene load.</summary>
public sealed class LoadingPage : FrameworkPage
{
    /// <summary>A scene that only takes its time to load, loaded beside the others and unloaded again.</summary>
    public const string DemoScene = "FrameworkLoadDemo";

    /// <summary>How many frames the demo scene takes to read (two seconds at 60 frames a second).</summary>
    public const int DemoLoadFrames = 120;

    /// <summary>
    /// Counted in unscaled time from the moment the load is ready to activate; the button's caption
    /// prints the same value.
    /// </summary>
    public const float HoldSeconds = 3f;

    public const string HeldLine = "demo scene read: held at 90%";

    private FrameworkBoard? board;
    private LoadingDemo? demo;

    public override string Title => "Loading";

    public override void Build(FrameworkPageKit kit)
    {
        board = kit.Board;
        var runtime = kit.Runtime;
        // Registers the name only if the runtime does not have it yet, so building the page again
        // does not register it twice.
        if (!runtime.Scenes.IsRegistered(DemoScene))
            runtime.Scenes.Register(DemoScene, _ => runtime.CreateObject("LoadDemoContent"), DemoLoadFrames);
        // The load runs as a task of this component, which is why the page adds one to its root
        // object.
        demo = kit.Root.SceneObject.AddComponent<LoadingDemo>(d => d.Board = kit.Board);

        kit.Section("Spinner  ·  스피너");
        kit.Button("Spinner on", () => Show(LoadingType.Common, null));
        kit.Button("Spinner off", () => Hide(LoadingType.Common));
        kit.Button("Unknown kind (None)", () => Show(LoadingType.None, null), Theme.AccentDark);

        kit.Section("Progress bar  ·  진행 막대");
        kit.Button("Load a scene with the bar", () => demo.Load(hold: false));
        kit.Button($"Load, hold at 90% for {HoldSeconds.ToString(CultureInfo.InvariantCulture)} s", () => demo.Load(hold: true));
        kit.Button("Bar without an operation", () => Show(LoadingType.Scene, null));
        kit.Button("Hide every indicator", () =>
        {
            Service()?.HideLoading();
            board?.Report("every indicator hidden");
        });
        kit.Label("The bar reads the load's progress every frame, shows 100% from 0.89 on and hides itself when the load is done.", Theme.Muted);
        kit.Label("A scene load stops at 90% until its scene is activated.", Theme.Muted);
    }

    public override IEnumerable<string> StateParts(FrameworkBoard board)
    {
        if (LoadingManager.Instance is not { } service)
            yield break;
        var spinner = service.GetLoading(LoadingType.Common);
        var bar = service.GetLoading(LoadingType.Scene) as Velkor.Loading.LoadingScene; // the game has a LoadingScene of its own
        // Comparing with true makes a missing spinner, or one without a root object, read as
        // "off".
        yield return "spinner " + (spinner?.gbj_root?.ActiveSelf == true ? "on" : "off");
        // This part appears only while the bar has an operation: a progress of 0.9 gives "bar 90%
        // of the load".
        if (bar?.operation_current is { } op)
            yield return "bar " + (op.Progress * 100f).ToString("0", CultureInfo.InvariantCulture) + "% of the load";
    }

    private LoadingManager? Service()
    {
        var service = LoadingManager.Instance;
        if (service is null)
            board?.Report("no loading service in the manager scene");
        return service;
    }

    private void Show(LoadingType type, IProgressOperation? operation)
    {
        // Null here means either that there is no service or that the service gave no indicator
        // for this kind.
        var shown = Service()?.ShowLoading(type, operation);
        board?.Report(shown is null ? $"no indicator of kind {type}" : $"{type} shown");
    }

    private void Hide(LoadingType type)
    {
        if (Service() is not { } service)
            return;
        service.HideLoading(service.GetLoading(type));
        board?.Report($"{type} hidden");
    }

    /// <summary>Runs the demo load: shows the bar on it, optionally holds it at 0.9, then unloads the scene again.</summary>
    private sealed class LoadingDemo : Component
    {
        /// <summary>
        /// Set when Run starts and cleared when it ends or the component is disabled; Load refuses
        /// while it is set, as both buttons load the same scene name.
        /// </summary>
        private bool running;

        public FrameworkBoard? Board { get; set; }

        public void Load(bool hold)
        {
            if (running)
            {
                Board?.Report("a demo load is already under way");
                return;
            }
            StartTask(Run(hold));
        }

        private IEnumerator Run(bool hold)
        {
            running = true;
            var load = Scenes.LoadSceneAsync(DemoScene, LoadSceneMode.Additive);
            // Set before the first yield, so a held load cannot activate its scene before the hold
            // begins.
            load.AllowSceneActivation = !hold;
            LoadingManager.Instance?.ShowLoading(LoadingType.Scene, load);
            Board?.Report(hold ? $"loading {DemoScene}, held at 90%" : $"loading {DemoScene}");
            if (hold)
            {
                // Polls the progress instead of yielding the load, which cannot complete while
                // activation is off.
                while (load.Progress < SceneOperation.ReadyProgress)
                    yield return null;
                Board?.Report(HeldLine);
                yield return new WaitUnscaledSeconds(HoldSeconds);
                // Without this the wait for the load below would never end.
                load.AllowSceneActivation = true;
            }
            yield return load;
            Board?.Report($"{DemoScene} loaded; unloading it again");
            // Waits for the unload before clearing the flag, so a new load cannot start while the
            // old scene is still going away.
            yield return Scenes.UnloadSceneAsync(DemoScene);
            running = false;
        }

        /// <summary>
        /// Keeps a run that did not reach its last line from leaving Load refusing later requests.
        /// </summary>
        protected override void OnDisable() => running = false;
    }
}
