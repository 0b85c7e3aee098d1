using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Counts entries and lets the test decide by tag, as a fall detector would.</summary>
    private sealed class EntryLog : Component
    {
        public List<(string Name, string Tag, long Frame)> Entries { get; } = new();

        public int Blocks => Entries.Count(e => e.Tag is "Draggable" or "FixBlock");

        protected internal override void OnTriggerEnter(Collider other) =>
            Entries.Add((other.SceneObject.Name, other.SceneObject.Tag, Time.FrameCount));
    }

    private sealed class SecondListener : Component
    {
        public int Calls { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Calls++;
    }

    private static SceneObject CreateVolume(TestWorld w, Vector3 position, Vector3 size)
    {
        var volume = w.Runtime.CreateObject("FloorTrigger");
        volume.Transform.Position = position;
        volume.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = true;
        });
        return volume;
    }

    private static Rigidbody Drop(TestWorld w, string name, string tag, Vector3 position)
    {
        var block = w.Runtime.CreateObject(name);
        block.Tag = tag;
        block.Transform.Position = position;
        block.Transform.LocalScale = new Vector3(1, 0.6f, 3);
        block.AddComponent<BoxCollider>();
        return block.AddComponent<Rigidbody>(r => r.Mass = 30);
    }

    [Fact]
    public void Block_falling_past_the_board_is_reported_once_and_falls_through_unpushed()
    {
        using var w = new TestWorld();
        TowerFixture.CreateBoard(w.Runtime);
        var volume = CreateVolume(w, new Vector3(0, -6, 0), new Vector3(60, 2, 60));
        var log = volume.AddComponent<EntryLog>();
        var second = volume.AddComponent<SecondListener>();
        var block = Drop(w, "TovikBlock5", "Draggable", new Vector3(12, 1, 0)); // beside the 20 x 20 board
        var fallTime = MathF.Sqrt(2 * 6 / 9.81f);

        var speeds = new List<float>();
        for (var i = 0; i < 75; i++)
        {
            w.Runtime.Step(Clock.FixedDeltaTime);
            speeds.Add(-block.Velocity.Y);
        }

        Assert.Single(log.Entries);
        Assert.Equal(("TovikBlock5", "Draggable"), (log.Entries[0].Name, log.Entries[0].Tag));
        Assert.Equal(1, second.Calls);
        Assert.True(block.Transform.Position.Y < -8f, $"block stopped at {block.Transform.Position.Y}");
        // Free fall all the way: the speed keeps growing by g dt every step, inside the volume too.
        for (var i = 1; i < speeds.Count; i++)
            Assert.Equal(9.81f * Clock.FixedDeltaTime, speeds[i] - speeds[i - 1], 3);
        Assert.True(fallTime < 75 * Clock.FixedDeltaTime);
    }

    [Fact]
    public void Every_object_entering_is_reported_and_the_component_decides_by_tag()
    {
        using var w = new TestWorld();
        var volume = CreateVolume(w, new Vector3(0, -6, 0), new Vector3(60, 2, 60));
        var log = volume.AddComponent<EntryLog>();
        Drop(w, "TovikBlock1", "Draggable", new Vector3(-4, 0, 0));
        Drop(w, "TovikBlock2", "FixBlock", new Vector3(0, 0, 0));
        Drop(w, "Camera prop", "Untagged", new Vector3(4, 0, 0));

        w.RunPhysicsSeconds(1.5f);

        Assert.Equal(3, log.Entries.Count);
        Assert.Equal(2, log.Blocks);
    }

    [Fact]
    public void Body_resting_inside_a_volume_is_reported_once_even_after_sleeping_and_waking()
    {
        using var w = new TestWorld();
        TowerFixture.CreateBoard(w.Runtime);
        var volume = CreateVolume(w, new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4)); // over the board's top
        var log = volume.AddComponent<EntryLog>();
        var block = Drop(w, "TovikBlock1", "Draggable", new Vector3(0, 2, 0));
        var host = new HeadlessHost(w.Runtime, Clock.FixedDeltaTime);

        Assert.True(host.RunUntil(() => block.IsSleeping, 500));
        block.AddForce(new Vector3(300, 0, 0));
        w.RunPhysicsSeconds(0.5f);
        Assert.True(host.RunUntil(() => block.IsSleeping, 500));

        Assert.Single(log.Entries);
    }

    [Fact]
    public void Leaving_and_entering_again_is_a_new_entry()
    {
        using var w = new TestWorld();
        var volume = CreateVolume(w, Vector3.Zero, new Vector3(2, 2, 2));
        var log = volume.AddComponent<EntryLog>();
        var ball = w.Runtime.CreateObject("ball");
        ball.Transform.Position = new Vector3(-3, 0, 0);
        ball.AddComponent<CylinderCollider>(c => c.Radius = 0.25f);
        var rigid = ball.AddComponent<Rigidbody>(r => r.UseGravity = false);

        rigid.Velocity = new Vector3(5, 0, 0);
        w.RunPhysicsSeconds(1.2f); // through the volume and out the other side
        Assert.Single(log.Entries);
        rigid.Velocity = new Vector3(-5, 0, 0);
        w.RunPhysicsSeconds(1.2f);
        Assert.Equal(2, log.Entries.Count);
    }

    [Fact]
    public void Entering_object_destroyed_by_the_game_leaves_the_world_and_is_not_reported_again()
    {
        using var w = new TestWorld();
        var volume = CreateVolume(w, new Vector3(0, -3, 0), new Vector3(10, 2, 10));
        var log = volume.AddComponent<EntryLog>();
        var block = Drop(w, "TovikBlock1", "Draggable", Vector3.Zero);
        var destroyer = volume.AddComponent<SecondListener>();

        var host = new HeadlessHost(w.Runtime, Clock.FixedDeltaTime);
        Assert.True(host.RunUntil(() => log.Entries.Count > 0, 200));
        w.Runtime.Destroy(block.SceneObject);
        w.Step();
        Assert.False(EngineObject.Alive(block.SceneObject));
        Assert.Equal(0, w.Runtime.Physics.BodyCount - 1); // only the volume is left
        w.RunPhysicsSeconds(0.5f);
        Assert.Single(log.Entries);
        Assert.Equal(1, destroyer.Calls);
    }
}
