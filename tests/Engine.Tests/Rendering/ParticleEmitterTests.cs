using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    private static ParticleEmitter Emitter(TestWorld w, Action<ParticleEmitter>? configure = null)
    {
        var obj = w.Runtime.CreateObject("Effect");
        obj.Transform.Position = new Vector3(0f, 2f, 0f);
        return obj.AddComponent<ParticleEmitter>(e =>
        {
            e.BurstCount = 30;
            e.Lifetime = 1f;
            e.Speed = 3f;
            e.Seed = 1;
            configure?.Invoke(e);
        });
    }

    [Fact]
    public void A_burst_flies_out_falls_fades_and_is_gone_after_its_lifetime()
    {
        using var w = new TestWorld();
        var e = Emitter(w);
        e.Emit();
        Assert.Equal(30, e.Particles.Count);
        Assert.All(e.Particles, p => Assert.Equal(new Vector3(0f, 2f, 0f), p.Position));

        w.Step(12); // 0.2 s
        Assert.Equal(30, e.Particles.Count);
        Assert.All(e.Particles, p =>
        {
            Assert.True(Vector3.Distance(p.Position, new Vector3(0f, 2f, 0f)) > 0.2f);
            Assert.True(p.Color.A < e.StartColor.A);
            Assert.True(p.Size < e.Size);
        });
        var risingBefore = e.Particles.Average(p => p.Velocity.Y);
        w.Step(12);
        Assert.True(e.Particles.Average(p => p.Velocity.Y) < risingBefore, "gravity does not pull them down");

        w.Step(40); // past the longest lifetime
        Assert.Empty(e.Particles);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Particles_run_on_scaled_time()
    {
        using var w = new TestWorld();
        var e = Emitter(w);
        e.Emit();
        w.Runtime.Time.TimeScale = 0f;
        w.Step(120);
        Assert.Equal(30, e.Particles.Count);
        Assert.All(e.Particles, p => Assert.Equal(0f, p.Age));
    }

    [Fact]
    public void An_effect_object_bursts_on_its_first_frame_and_removes_itself_when_done()
    {
        using var w = new TestWorld();
        var e = Emitter(w, x =>
        {
            x.EmitOnStart = true;
            x.DestroyWhenDone = true;
            x.BurstCount = 12;
        });
        Assert.Empty(e.Particles);
        w.Step();
        Assert.True(e.Particles.Count > 0);
        w.Step(90);
        Assert.False(EngineObject.Alive(e.SceneObject));
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst()
    {
        using var w = new TestWorld();
        var a = Emitter(w, x => x.Seed = 42);
        var b = Emitter(w, x => x.Seed = 42);
        a.Emit();
        b.Emit();
        w.Step(10);
        Assert.Equal(a.Particles.Select(p => p.Position), b.Particles.Select(p => p.Position));
    }
}
