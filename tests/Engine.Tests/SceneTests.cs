using Engine.Scenes;

namespace Engine.Tests;

public class SceneTests
{
    private sealed class Marker : Component
    {
        public bool Destroyed { get; private set; }

        protected internal override void OnDestroy() => Destroyed = true;
    }

    private static TestWorld WithScenes()
    {
        var w = new TestWorld();
        w.Runtime.Scenes.Register("Manager", s => w.Runtime.CreateObject("manager").AddComponent<Marker>());
        w.Runtime.Scenes.Register("Lobby", s => w.Runtime.CreateObject("lobby").AddComponent<Marker>());
        w.Runtime.Scenes.Register("Match", s => w.Runtime.CreateObject("match").AddComponent<Marker>());
        return w;
    }

    [Fact]
    public void Loads_complete_over_frames_with_progress_never_inside_the_call()
    {
        using var w = WithScenes();
        var loaded = new List<string>();
        w.Runtime.Scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        var op = w.Runtime.Scenes.LoadSceneAsync("Lobby");
        var completed = 0;
        op.Completed += _ => completed++;
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);
        w.Step();
        Assert.InRange(op.Progress, 0.01f, 0.99f);
        Assert.False(op.IsDone);
        w.Step();
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal(new[] { "Lobby" }, loaded);
        Assert.Equal("Lobby", w.Runtime.Scenes.ActiveScene?.Name);
    }

    [Fact]
    public void Additive_load_and_unload_keep_other_scenes_and_survivors()
    {
        using var w = WithScenes();
        w.Runtime.Scenes.LoadSceneAsync("Manager", LoadSceneMode.Additive);
        w.Runtime.Scenes.LoadSceneAsync("Lobby", LoadSceneMode.Additive);
        w.Step(4);
        Assert.Equal(new[] { "Manager", "Lobby" }, w.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        var lobbyMarker = w.Runtime.FindObjectsOfType<Marker>().Single(m => m.Name == "lobby");
        var survivor = w.Runtime.FindObjectsOfType<Marker>().Single(m => m.Name == "manager");
        w.Runtime.Scenes.MarkSurvivor(survivor.SceneObject);

        var unload = w.Runtime.Scenes.UnloadSceneAsync("Lobby");
        w.Step(2);
        Assert.True(unload.IsDone);
        Assert.True(lobbyMarker.Destroyed);
        Assert.Equal(new[] { "Manager" }, w.Runtime.Scenes.LoadedScenes.Select(s => s.Name));

        w.Runtime.Scenes.LoadSceneAsync("Match", LoadSceneMode.Single);
        w.Step(2);
        Assert.Equal(new[] { "Match" }, w.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(EngineObject.Alive(survivor));
        Assert.Equal(SceneManager.SurvivorSceneName, survivor.SceneObject.Scene?.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unknown_name_logs_and_completes_as_failed(bool load)
    {
        using var w = WithScenes();
        var op = load ? w.Runtime.Scenes.LoadSceneAsync("Nowhere") : w.Runtime.Scenes.UnloadSceneAsync("Nowhere");
        w.Step(2);
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Contains(w.Log, l => l.Contains("'Nowhere'"));
        Assert.DoesNotContain(w.Runtime.Scenes.LoadedScenes, s => s.Name == "Nowhere");
    }

    [Fact]
    public void A_throwing_set_up_fails_its_operation_and_throwing_listeners_do_not_stop_the_loop()
    {
        using var w = new TestWorld();
        w.Runtime.Scenes.Register("Broken", _ =>
        {
            w.Runtime.CreateObject("half");
            throw new InvalidOperationException("missing reference");
        });
        w.Runtime.Scenes.SceneLoaded += (_, _) => throw new InvalidOperationException("listener");
        var op = w.Runtime.Scenes.LoadSceneAsync("Broken");
        op.Completed += _ => throw new InvalidOperationException("completion");
        w.Step(2);
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Contains("missing reference", op.Error);
        Assert.Contains(w.Log, l => l.Contains("scene-loaded listener failed"));
        Assert.Contains(w.Log, l => l.Contains("completion listener failed"));
        w.Step(); // the loop goes on
        Assert.Equal(3, w.Runtime.Time.FrameCount);
    }

    [Fact]
    public void Disposing_the_runtime_runs_every_destroy_moment_survivors_included()
    {
        var w = new TestWorld();
        w.Runtime.Scenes.Register("S", _ => w.Runtime.CreateObject("inScene").AddComponent<Marker>());
        w.Runtime.Scenes.LoadSceneAsync("S");
        w.Step(2);
        var inScene = w.Runtime.FindObjectOfType<Marker>()!;
        var survivor = w.Runtime.CreateObject("survivor").AddComponent<Marker>();
        w.Runtime.Scenes.MarkSurvivor(survivor.SceneObject);
        w.Dispose();
        Assert.True(inScene.Destroyed);
        Assert.True(survivor.Destroyed);
    }

    [Fact]
    public void Set_up_code_assigns_fields_before_creation_moments()
    {
        using var w = new TestWorld();
        int? seen = null;
        w.Runtime.Scenes.Register("S", _ =>
        {
            var probe = w.Runtime.CreateObject("probe").AddComponent<Probe>();
            probe.Value = 7;
            probe.Seen = v => seen = v;
        });
        w.Runtime.Scenes.LoadSceneAsync("S");
        w.Step(2);
        Assert.Equal(7, seen);
    }

    [Fact]
    public void Objects_a_component_creates_belong_to_its_scene_not_the_active_one()
    {
        using var w = new TestWorld();
        Spawner? spawner = null;
        w.Runtime.Scenes.Register("Manager", _ => { });
        w.Runtime.Scenes.Register("Screen", _ => spawner = w.Runtime.CreateObject("spawner").AddComponent<Spawner>());
        w.Runtime.Scenes.LoadSceneAsync("Manager", LoadSceneMode.Additive);
        w.Runtime.Scenes.LoadSceneAsync("Screen", LoadSceneMode.Additive);
        w.Step(5);
        Assert.Equal("Manager", w.Runtime.Scenes.ActiveScene?.Name);
        var made = spawner!.Made!;
        Assert.Equal("Screen", made.Scene?.Name);
        w.Runtime.Scenes.UnloadSceneAsync("Screen");
        w.Step(2);
        Assert.False(EngineObject.Alive(made));
    }

    private sealed class Spawner : Component
    {
        public SceneObject? Made { get; private set; }

        protected internal override void Start() => Made = CreateObject("made");
    }

    private sealed class Probe : Component
    {
        public int Value { get; set; }

        public Action<int>? Seen { get; set; }

        protected internal override void Awake() => Seen?.Invoke(Value);
    }

    [Fact]
    public void A_load_stops_at_0_9_until_its_scene_is_activated_then_is_done()
    {
        using var w = WithScenes();
        var op = w.Runtime.Scenes.LoadSceneAsync("Lobby", LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        var unload = w.Runtime.Scenes.LoadSceneAsync("Match", LoadSceneMode.Additive);
        w.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(w.Runtime.Scenes.GetSceneByName("Lobby"));
        Assert.False(unload.IsDone); // later operations wait behind the held load

        op.AllowSceneActivation = true;
        w.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(w.Runtime.Scenes.GetSceneByName("Lobby"));
        w.Step(2);
        Assert.True(unload.IsDone);
    }

    [Fact]
    public void A_heavy_scene_climbs_to_0_9_over_its_load_frames()
    {
        using var w = WithScenes();
        w.Runtime.Scenes.Register("Heavy", _ => w.Runtime.CreateObject("heavy"), loadFrames: 4);
        var op = w.Runtime.Scenes.LoadSceneAsync("Heavy");
        var seen = new List<float>();
        for (var i = 0; i < 10 && !op.IsDone; i++)
        {
            w.Step();
            seen.Add(op.Progress);
        }
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 1f }, seen, (x, y) => Math.Abs(x - y) < 1e-5f);
        Assert.Equal(0.9f, seen[3]);
        Assert.True(op.IsDone);
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(4, true, false)]
    [InlineData(1, false, false)]
    public void Only_a_quick_change_counts_as_pending_a_loading_screen_s_slow_or_held_load_does_not(int loadFrames, bool allow, bool quick)
    {
        using var w = new TestWorld();
        w.Runtime.Scenes.Register("Next", _ => w.Runtime.CreateObject("next"), loadFrames);
        Assert.False(w.Runtime.Scenes.QuickChangePending);
        var op = w.Runtime.Scenes.LoadSceneAsync("Next", LoadSceneMode.Additive);
        op.AllowSceneActivation = allow;
        Assert.Equal(quick, w.Runtime.Scenes.QuickChangePending);
        w.Step(loadFrames + 1);
        Assert.Equal(allow, op.IsDone);
        Assert.False(w.Runtime.Scenes.QuickChangePending);
        w.Runtime.Scenes.UnloadSceneAsync("Next");
        Assert.Equal(allow, w.Runtime.Scenes.QuickChangePending);
    }
}
