using Engine;
using Engine.Tests;
using Velkor.EventSystem;
using Velkor.Popup;
using Velkor.Sound;

namespace Velkor.Tests;

/// <summary>Two runtimes in one process: each one's frames see its own services.</summary>
public class PerRuntimeRegistrationTests
{
    [Fact]
    public void Each_runtimes_frames_see_their_own_services_and_between_frames_the_last_registered_answers()
    {
        using var a = new TestWorld();
        var popupsA = PopupViewBuilder.Build(a.Runtime);
        var soundsA = SoundView.Build(a.Runtime, []);
        var eventsA = a.Runtime.CreateObject("EventManager").AddComponent<EventManager>();
        var seenA = a.Runtime.CreateObject("Probe").AddComponent<Probe>();

        using (var b = new TestWorld())
        {
            var popupsB = PopupViewBuilder.Build(b.Runtime);
            var soundsB = SoundView.Build(b.Runtime, []);
            var eventsB = b.Runtime.CreateObject("EventManager").AddComponent<EventManager>();
            var seenB = b.Runtime.CreateObject("Probe").AddComponent<Probe>();

            a.Step();
            b.Step();
            a.Step();
            Assert.Equal((popupsA, soundsA, eventsA), seenA.Seen);
            Assert.Equal((popupsB, soundsB, eventsB), seenB.Seen);
            // Between frames, from anywhere: the runtime that registered last.
            Assert.Same(popupsB, PopupManager.Instance);

            // A service that goes clears its own runtime's registration only.
            b.Runtime.DestroyImmediate(popupsB.SceneObject);
            b.Step();
            a.Step();
            Assert.Null(seenB.Seen.Popups);
            Assert.Same(popupsA, seenA.Seen.Popups);
        }

        // One runtime alive again: its service answers, in its frames as today.
        a.Step();
        Assert.Equal((popupsA, soundsA, eventsA), seenA.Seen);
    }

    private sealed class Probe : Component
    {
        public (PopupManager? Popups, SoundPlayer? Sounds, EventManager? Events) Seen { get; private set; }

        protected internal override void Update() => Seen = (PopupManager.Instance, SoundPlayer.Instance, EventManager.Instance);
    }
}
