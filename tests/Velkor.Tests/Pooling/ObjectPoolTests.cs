using System.Numerics;
using Engine;
using Engine.Tests;
using Velkor.ObjectPooling;

namespace Velkor.Tests.Pooling;

public class ObjectPoolTests
{
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    [Fact]
    public void Four_spawns_from_a_pool_of_three_hand_out_A_B_C_then_A_again_replaced_and_reinitialised()
    {
        using var world = new TestWorld();
        var service = Service(world, ("Coin", Template(world, "Coin", withCounter: true), 3));
        world.Step();
        var copies = service.Transform.Children.Select(c => c.SceneObject).ToArray();
        Assert.Equal(3, copies.Length);
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.All(copies, c => Assert.Equal(0, c.GetComponent<SpawnCounter>()!.Spawns));

        var handed = Enumerable.Range(0, 4).Select(i => service.SpawnFromPool("Coin", new Vector3(i, 0, 0), Quaternion.Identity)!).ToArray();

        Assert.Equal([copies[0], copies[1], copies[2], copies[0]], handed);
        Assert.True(copies[0].ActiveSelf); // still active when handed out again: placed again, not reset first
        Assert.Equal(new Vector3(3, 0, 0), copies[0].Transform.Position);
        Assert.Equal(2, copies[0].GetComponent<SpawnCounter>()!.Spawns);
        Assert.Equal(1, copies[1].GetComponent<SpawnCounter>()!.Spawns);
        Assert.All(copies, c => Assert.Same(service.Transform, c.Transform.Parent));
    }

    [Fact]
    public void A_spawn_places_the_copy_at_the_world_position_and_rotation_even_under_a_moved_service()
    {
        using var world = new TestWorld();
        var service = Service(world, ("Plain", Template(world, "Plain", withCounter: false), 1));
        service.Transform.Position = new Vector3(10, 5, 0);
        service.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        world.Step();

        var copy = service.SpawnFromPool("Plain", new Vector3(1, 2, 3), Turned)!;

        Assert.True(copy.ActiveInHierarchy);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), copy.Transform.Position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(Turned, copy.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Only_the_first_reset_component_on_the_copy_is_called()
    {
        using var world = new TestWorld();
        var template = Template(world, "Twice", withCounter: true);
        template.AddComponent<SpawnCounter>();
        var child = world.Runtime.CreateObject("Child", template.Transform);
        child.AddComponent<SpawnCounter>();
        var service = Service(world, ("Twice", template, 1));
        world.Step();

        var copy = service.SpawnFromPool("Twice", Vector3.Zero, Quaternion.Identity)!;

        var counters = copy.GetComponents<SpawnCounter>();
        Assert.Equal([1, 0], counters.Select(c => c.Spawns));
        Assert.Equal(0, copy.Transform.GetChild(0).SceneObject.GetComponent<SpawnCounter>()!.Spawns);
    }

    [Fact]
    public void A_tag_configured_twice_stops_the_build_there()
    {
        using var world = new TestWorld();
        var t = Template(world, "T", withCounter: false);
        var service = Service(world, ("A", t, 1), ("B", t, 2), ("A", t, 1), ("C", t, 1));
        world.Step();

        Assert.Equal(["A", "B"], service.dic_pool.Keys);
        Assert.NotNull(service.SpawnFromPool("B", Vector3.Zero, Quaternion.Identity));
        Assert.Null(service.SpawnFromPool("C", Vector3.Zero, Quaternion.Identity));
        Assert.Contains(world.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'A' is configured twice", StringComparison.Ordinal));
        Assert.Equal(3, service.Transform.ChildCount);
    }

    [Theory]
    [InlineData("Missing", ObjectPoolingManager.UnknownTagLine)]
    [InlineData("Empty", "Pool 'Empty' has no copies (size 0); nothing spawned.")]
    public void A_spawn_with_nothing_to_hand_out_returns_none_with_a_log_line(string tag, string line)
    {
        using var world = new TestWorld();
        var service = Service(world, ("Empty", Template(world, "E", withCounter: false), 0));
        world.Step();

        Assert.Null(service.SpawnFromPool(tag, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(line, world.Log[^1]);
    }

    [Fact]
    public void Before_the_first_frame_every_spawn_fails()
    {
        using var world = new TestWorld();
        var service = Service(world, ("Coin", Template(world, "Coin", withCounter: false), 2));
        Assert.Null(service.SpawnFromPool("Coin", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(ObjectPoolingManager.UnknownTagLine, world.Log[^1]);
    }

    [Fact]
    public void The_last_service_created_is_registered_until_destroyed()
    {
        using var world = new TestWorld();
        var first = Service(world);
        var second = Service(world);
        Assert.Same(second, ObjectPoolingManager.Instance);
        world.Runtime.DestroyImmediate(first.SceneObject);
        Assert.Null(ObjectPoolingManager.Instance);
    }

    private static SceneObject Template(TestWorld world, string name, bool withCounter)
    {
        var template = world.Runtime.CreateObject(name + "Template");
        if (withCounter)
            template.AddComponent<SpawnCounter>();
        template.SetActive(false);
        return template;
    }

    private static ObjectPoolingManager Service(TestWorld world, params (string Tag, SceneObject Template, int Size)[] pools) =>
        world.Runtime.CreateObject("ObjectPoolingManager").AddComponent<ObjectPoolingManager>(s =>
            s.list_Pools = pools.Select(p => new Pool { tag = p.Tag, template = p.Template, size = p.Size }).ToList());

    private sealed class SpawnCounter : Component, IPooledObject
    {
        public int Spawns { get; private set; }

        public void OnObjectSpawn() => Spawns++;
    }
}
