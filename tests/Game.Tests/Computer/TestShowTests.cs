using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Game.Tests.Interaction;

namespace Game.Tests.Computer;

public class TestShowTests : IDisposable
{
    private readonly PlayWorld world = new();
    private readonly Rigidbody[] bodies = new Rigidbody[10];
    private readonly WTestShow bench;

    public TestShowTests()
    {
        var blocks = new SceneObject?[10];
        for (var i = 0; i < 10; i++)
        {
            var o = world.Runtime.CreateObject("Block" + i);
            o.Transform.Position = new Vector3(i * 5f, 20f, 0f);
            o.Transform.EulerAngles = new Vector3(0f, i * 36f, 0f);
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 0.6f, 3f));
            bodies[i] = o.AddComponent<Rigidbody>(r =>
            {
                r.Mass = 30f;
                r.UseGravity = false;
            });
            blocks[i] = o;
        }
        bench = world.Runtime.CreateObject("Bench").AddComponent<WTestShow>(b =>
        {
            b.selectedBlock = blocks;
            b.power = Enumerable.Range(1, 10).Select(i => i * 300).ToArray();
        });
        world.Step(2);
    }

    public void Dispose() => world.Dispose();

    private void Tap(params Key[] keys)
    {
        foreach (var k in keys)
            world.Input.PressKey(k);
        world.Step(10);
        foreach (var k in keys)
            world.Input.ReleaseKey(k);
        world.Step(10);
    }

    private Vector3 Expected(int i) => bodies[i].Transform.Forward * ((i + 1) * 300f / 30f * 0.02f);

    [Fact]
    public void Key_0_pushes_the_tenth_block_and_only_on_release()
    {
        world.Input.PressKey(Key.Digit0);
        world.Step(10);
        Assert.Equal(Vector3.Zero, bodies[9].Velocity);
        world.Input.ReleaseKey(Key.Digit0);
        world.Step(10);
        Assert.True(Vector3.Distance(Expected(9), bodies[9].Velocity) < 1e-3f, $"{bodies[9].Velocity}");
        Assert.Equal(Vector3.Zero, bodies[0].Velocity);
    }

    [Fact]
    public void Each_release_pushes_once_and_keys_released_together_each_push()
    {
        Tap(Key.Digit1, Key.Digit5);
        Assert.True(Vector3.Distance(Expected(0), bodies[0].Velocity) < 1e-3f);
        Assert.True(Vector3.Distance(Expected(4), bodies[4].Velocity) < 1e-3f);
        Tap(Key.Digit1);
        Assert.True(Vector3.Distance(Expected(0) * 2f, bodies[0].Velocity) < 1e-3f);
        for (var i = 1; i < 10; i++)
        {
            if (i != 4)
                Assert.Equal(Vector3.Zero, bodies[i].Velocity);
        }
    }

    [Fact]
    public void A_missing_block_is_reported_not_thrown()
    {
        bench.selectedBlock[2] = null;
        Tap(Key.Digit3);
        Assert.Contains(world.Log, l => l.Contains("no block or force set for key 3"));
    }
}
