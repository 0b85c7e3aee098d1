using Engine.Input;
using Engine.Scenes;

namespace Engine.Tests.Input;

/// <summary>A key's release belongs to the scene that saw its press.</summary>
public class KeySceneTests
{
    private static Scene Load(TestWorld world, string name)
    {
        world.Runtime.Scenes.Register(name, _ => world.Runtime.CreateObject(name + "Root"));
        world.Runtime.Scenes.LoadSceneAsync(name, LoadSceneMode.Additive);
        Assert.True(world.Host.RunUntil(() => world.Runtime.Scenes.GetSceneByName(name) is not null, 30));
        return world.Runtime.Scenes.GetSceneByName(name)!;
    }

    [Fact]
    public void A_release_whose_press_began_before_the_scene_was_loaded_is_not_that_scenes_release()
    {
        using var world = new TestWorld();
        var before = Load(world, "Before");
        world.Input.PressKey(Key.Escape);
        world.Step();
        var after = Load(world, "After");
        world.Step(2);

        world.Input.ReleaseKey(Key.Escape);
        world.Step();
        var input = world.Runtime.Input;
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.True(input.GetKeyUp(Key.Escape, before));
        Assert.False(input.GetKeyUp(Key.Escape, after));
        Assert.True(input.GetKeyUp(Key.Escape, null));

        // The next press is the new scene's own.
        world.Input.PressKey(Key.Escape);
        world.Step();
        Assert.Equal(world.Runtime.Time.FrameCount, input.KeyPressFrame(Key.Escape));
        world.Input.ReleaseKey(Key.Escape);
        world.Step();
        Assert.True(input.GetKeyUp(Key.Escape, after));
        world.Step();
        Assert.False(input.GetKeyUp(Key.Escape, after));
        Assert.Equal(-1, input.KeyPressFrame(Key.Escape));
    }

    [Fact]
    public void A_press_in_the_frame_the_scene_loads_counts_for_that_scene()
    {
        using var world = new TestWorld();
        world.Runtime.Scenes.Register("Now", _ => world.Runtime.CreateObject("NowRoot"));
        world.Runtime.Scenes.LoadSceneAsync("Now", LoadSceneMode.Additive);
        Scene? scene = null;
        while (scene is null)
        {
            world.Input.PressKey(Key.Escape);
            world.Step();
            scene = world.Runtime.Scenes.GetSceneByName("Now");
            if (scene is null)
                world.Input.ReleaseKey(Key.Escape);
            if (scene is null)
                world.Step();
        }
        world.Input.ReleaseKey(Key.Escape);
        world.Step();
        Assert.True(world.Runtime.Input.GetKeyUp(Key.Escape, scene));
    }
}
