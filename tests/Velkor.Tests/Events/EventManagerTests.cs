using Engine;
using Engine.Scenes;
using Engine.Tests;
using Velkor.EventSystem;

namespace Velkor.Tests.Events;

public class EventManagerTests
{
    [Fact]
    public void A_post_calls_the_live_listeners_of_its_kind_in_registration_order_with_sender_and_parameter()
    {
        using var world = new TestWorld();
        var (manager, sender) = Build(world);
        var calls = new List<string>();
        var a = Listener(world, "A", calls);
        var b = Listener(world, "B", calls);
        var off = Listener(world, "Off", calls);
        manager.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, b);
        manager.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, a);
        manager.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, b); // no duplicate check: heard twice
        manager.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_OFF, off);

        manager.PostNotification(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, sender, 7);

        Assert.Equal(["B:EVENT_CAMERA_NAVIGATION_ON:Sender:7", "A:EVENT_CAMERA_NAVIGATION_ON:Sender:7", "B:EVENT_CAMERA_NAVIGATION_ON:Sender:7"], calls);
    }

    [Fact]
    public void A_games_own_kinds_are_registered_by_name_and_travel_like_the_frameworks()
    {
        using var world = new TestWorld();
        var (manager, sender) = Build(world);
        var scored = EventKinds.Register("test.ScoreChanged");
        var ended = EventKinds.Register("test.RoundEnded");
        Assert.Equal(scored, EventKinds.Register("test.ScoreChanged"));
        Assert.NotEqual(scored, ended);
        Assert.True((int)scored >= EventKinds.FirstGameKind);
        Assert.Equal(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_OFF, EventKinds.Register(nameof(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_OFF)));
        Assert.Equal("test.RoundEnded", EventKinds.NameOf(ended));
        Assert.Equal(nameof(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON), EventKinds.NameOf(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON));
        Assert.True(EventKinds.TryGet("test.RoundEnded", out var found) && found == ended);
        Assert.False(EventKinds.TryGet("test.Never", out _));

        var calls = new List<string>();
        manager.AddListener(scored, Listener(world, "A", calls));
        manager.AddListener(ended, Listener(world, "B", calls));
        manager.PostNotification(scored, sender, 3);
        Assert.Equal([$"A:{(int)scored}:Sender:3"], calls);
    }

    [Fact]
    public void Posting_a_kind_nobody_hears_does_nothing()
    {
        using var world = new TestWorld();
        var (manager, sender) = Build(world);
        var calls = new List<string>();
        manager.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, Listener(world, "A", calls));
        manager.PostNotification(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_OFF, sender, null);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_listener_added_during_a_dispatch_is_called_in_the_same_dispatch()
    {
        using var world = new TestWorld();
        var (manager, sender) = Build(world);
        var calls = new List<string>();
        var late = Listener(world, "Late", calls);
        var first = Listener(world, "First", calls);
        first.OnHeard = () => manager.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, late);
        manager.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, first);

        manager.PostNotification(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, sender, null);

        Assert.Equal(["First:EVENT_CAMERA_NAVIGATION_ON:Sender:", "Late:EVENT_CAMERA_NAVIGATION_ON:Sender:"], calls);
    }

    [Fact]
    public void A_destroyed_listener_is_skipped_and_swept_out_after_the_next_scene_load()
    {
        using var world = new TestWorld();
        world.Runtime.Scenes.Register("Next", _ => world.Runtime.CreateObject("NextRoot"));
        var (manager, sender) = Build(world);
        world.Step(); // the service subscribes to scene loads on its first frame
        var calls = new List<string>();
        var gone = Listener(world, "Gone", calls);
        var kept = Listener(world, "Kept", calls);
        var lonely = Listener(world, "Lonely", calls);
        manager.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, gone);
        manager.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, kept);
        manager.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_OFF, lonely);

        world.Runtime.Destroy(gone.SceneObject);
        world.Runtime.Destroy(lonely.SceneObject);
        world.Step();
        manager.PostNotification(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, sender, null);
        manager.PostNotification(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_OFF, sender, null);
        Assert.Equal(["Kept:EVENT_CAMERA_NAVIGATION_ON:Sender:"], calls);
        Assert.Equal(2, manager.Listeners[EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON].Count); // skipped, not removed

        var load = world.Runtime.Scenes.LoadSceneAsync("Next", LoadSceneMode.Additive);
        Assert.True(world.Host.RunUntil(() => load.IsDone, 30));

        Assert.Equal([kept], manager.Listeners[EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON]);
        Assert.False(manager.Listeners.ContainsKey(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_OFF));
    }

    [Fact]
    public void After_RemoveEvent_a_kind_is_silent_until_a_listener_is_added_again()
    {
        using var world = new TestWorld();
        var (manager, sender) = Build(world);
        var calls = new List<string>();
        var a = Listener(world, "A", calls);
        manager.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, a);
        manager.RemoveEvent(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON);
        manager.RemoveEvent(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_OFF); // none there: nothing happens
        manager.PostNotification(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, sender, null);
        Assert.Empty(calls);

        manager.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, a);
        manager.PostNotification(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, sender, null);
        Assert.Single(calls);
    }

    [Fact]
    public void The_last_service_created_is_registered_and_a_destroyed_one_no_longer_sweeps()
    {
        using var world = new TestWorld();
        world.Runtime.Scenes.Register("Next", _ => world.Runtime.CreateObject("NextRoot"));
        var (first, _) = Build(world);
        var (second, _) = Build(world);
        Assert.Same(second, EventManager.Instance);
        world.Step();
        var calls = new List<string>();
        var gone = Listener(world, "Gone", calls);
        first.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, gone);
        world.Runtime.DestroyImmediate(gone.SceneObject);
        world.Runtime.DestroyImmediate(first.SceneObject);
        Assert.Null(EventManager.Instance);

        var load = world.Runtime.Scenes.LoadSceneAsync("Next", LoadSceneMode.Additive);
        Assert.True(world.Host.RunUntil(() => load.IsDone, 30));
        Assert.Single(first.Listeners[EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON]);
    }

    private static (EventManager Manager, Component Sender) Build(TestWorld world)
    {
        var manager = world.Runtime.CreateObject("EventManager").AddComponent<EventManager>();
        var sender = world.Runtime.CreateObject("Sender").AddComponent<Probe>();
        return (manager, sender);
    }

    private static Probe Listener(TestWorld world, string name, List<string> calls) =>
        world.Runtime.CreateObject(name).AddComponent<Probe>(p => p.Calls = calls);

    private sealed class Probe : Component, IEventListener
    {
        public List<string> Calls { get; set; } = new();

        public Action? OnHeard { get; set; }

        public void OnEvent(EVENT_TYPE Event_Type, Component Sender, object? Param)
        {
            Calls.Add($"{Name}:{Event_Type}:{Sender.Name}:{Param}");
            OnHeard?.Invoke();
        }
    }
}
