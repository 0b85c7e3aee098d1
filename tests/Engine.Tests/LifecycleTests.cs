using System.Collections;

namespace Engine.Tests;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = new();

        public Action<Recorder>? OnUpdate { get; set; }

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void Update()
        {
            Calls.Add("Update");
            OnUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");

        protected internal override void OnApplicationQuit() => Calls.Add("Quit");
    }

    private class Both : Component
    {
        public List<string>? Calls { get; set; }

        protected internal override void Update() => Calls!.Add(SceneObject.Name + ".update");

        protected internal override void LateUpdate() => Calls!.Add(SceneObject.Name + ".late");
    }

    // Has no per-frame calls of its own: it runs its base class's.
    private sealed class Inherits : Both
    {
    }

    private sealed class UpdateOnly : Component
    {
        public List<string>? Calls { get; set; }

        protected internal override void Update() => Calls!.Add(SceneObject.Name + ".update");
    }

    private sealed class LateOnly : Component
    {
        public List<string>? Calls { get; set; }

        protected internal override void LateUpdate() => Calls!.Add(SceneObject.Name + ".late");
    }

    [Fact]
    public void Per_frame_calls_reach_every_class_that_has_them_own_or_inherited_in_creation_order()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        w.Runtime.CreateObject("u").AddComponent<UpdateOnly>(c => c.Calls = log);
        var inherits = w.Runtime.CreateObject("i").AddComponent<Inherits>(c => c.Calls = log);
        w.Runtime.CreateObject("l").AddComponent<LateOnly>(c => c.Calls = log);
        w.Runtime.CreateObject("b").AddComponent<Both>(c => c.Calls = log);
        w.Step();
        Assert.Equal(new[] { "u.update", "i.update", "b.update", "i.late", "l.late", "b.late" }, log);

        log.Clear();
        inherits.Enabled = false;
        w.Step();
        Assert.Equal(new[] { "u.update", "b.update", "l.late", "b.late" }, log);
    }

    [Fact]
    public void Moments_run_in_order_through_a_frame_and_destruction()
    {
        using var w = new TestWorld();
        var obj = w.Runtime.CreateObject("a");
        var r = obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        w.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Calls);
        w.Runtime.Destroy(obj);
        Assert.True(EngineObject.Alive(obj)); // deferred to the end of the frame
        w.Step();
        Assert.Equal(new[] { "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.Calls.Skip(5));
        Assert.False(EngineObject.Alive(obj));
        Assert.False(EngineObject.Alive(r));
    }

    [Fact]
    public void Object_created_during_update_starts_before_its_first_update()
    {
        using var w = new TestWorld();
        Recorder? spawned = null;
        var spawner = w.Runtime.CreateObject("spawner").AddComponent<Recorder>();
        spawner.OnUpdate = self =>
        {
            if (spawned is null)
                spawned = self.CreateObject("child").AddComponent<Recorder>();
        };
        w.Step();
        Assert.NotNull(spawned);
        Assert.Equal(new[] { "Awake", "OnEnable" }, spawned.Calls);
        w.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, spawned.Calls);
    }

    [Fact]
    public void Batch_defers_creation_until_fields_are_set_and_inactive_objects_wake_on_activation()
    {
        using var w = new TestWorld();
        SceneObject obj;
        Recorder r;
        using (w.Runtime.Batch())
        {
            obj = w.Runtime.CreateObject("a");
            r = obj.AddComponent<Recorder>();
            obj.SetActive(false);
            Assert.Empty(r.Calls);
        }
        Assert.Empty(r.Calls);
        obj.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        obj.SetActive(false);
        Assert.Equal("OnDisable", r.Calls[^1]);
    }

    [Fact]
    public void An_object_activated_inside_a_later_batch_wakes_when_that_batch_ends()
    {
        using var w = new TestWorld();
        var obj = w.Runtime.CreateObject("popup");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        using (w.Runtime.Batch())
        {
            obj.SetActive(true);
            Assert.Empty(r.Calls);
        }
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
    }

    [Fact]
    public void Parent_activation_drives_children_enable_and_disable()
    {
        using var w = new TestWorld();
        var parent = w.Runtime.CreateObject("p");
        var child = w.Runtime.CreateObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal("OnDisable", r.Calls[^1]);
        w.Step();
        Assert.DoesNotContain("Start", r.Calls);
        parent.SetActive(true);
        w.Step();
        Assert.Contains("Start", r.Calls);
        r.Enabled = false;
        Assert.Equal("OnDisable", r.Calls[^1]);
    }

    [Fact]
    public void Immediate_destruction_and_lookups_treat_destroyed_as_none()
    {
        using var w = new TestWorld();
        var root = w.Runtime.CreateObject("root");
        var child = w.Runtime.CreateObject("child", root.Transform);
        var r = child.AddComponent<Recorder>();
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        w.Runtime.DestroyImmediate(child);
        Assert.False(EngineObject.Alive(child));
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.Equal("OnDestroy", r.Calls[^1]);
    }

    [Fact]
    public void Quit_reaches_every_live_component_then_the_loop_ends()
    {
        using var w = new TestWorld();
        var a = w.Runtime.CreateObject("a").AddComponent<Recorder>();
        var b = w.Runtime.CreateObject("b").AddComponent<Recorder>();
        w.Step();
        w.Runtime.Device.Quit();
        Assert.False(w.Host.Step());
        Assert.Equal("Quit", a.Calls[^1]);
        Assert.Equal("Quit", b.Calls[^1]);
        Assert.True(w.Runtime.HasQuit);
    }

    [Fact]
    public void A_failing_moment_is_logged_with_its_component_and_others_still_run()
    {
        using var w = new TestWorld();
        var bad = w.Runtime.CreateObject("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        var good = w.Runtime.CreateObject("good").AddComponent<Recorder>();
        w.Step(2);
        Assert.Equal(2, good.Calls.Count(c => c == "Update"));
        Assert.Contains(w.Log, l => l.Contains("Update of Recorder on 'bad' failed") && l.Contains("boom"));
    }
}
