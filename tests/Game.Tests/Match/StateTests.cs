using Engine.Scenes;
using Velkor.SceneManageMent;

namespace Game.Tests.Match;

public class StateTests
{
    [Fact]
    public void A_fresh_launch_starts_against_the_computer_with_sound_off_whatever_the_last_launch_left()
    {
        using (var last = new MatchWorld())
        {
            WState.Instance.PlayMode = WState.EPlayMode.e1Pvs2P;
            WState.Instance.SoundOn = true;
            WState.Instance.TovikFloorTotalNum = 12;
            WState.playerAutority = WState.PlayerAutority.eShot_2p;
        }

        using var world = new MatchWorld();
        world.Runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
        world.Runtime.Scenes.LoadSceneAsync(GameScene.Name, LoadSceneMode.Additive);
        Assert.True(world.RunUntil(() => world.Runtime.FindObjectOfType<WGameManager>() is { BlockSet: not null }, 2f), string.Join(" | ", world.Log));

        // The match scene's own holder, made by the load, reads the launch values; the match opens on the first player.
        var state = world.Manager.GetComponent<WState>()!;
        Assert.Equal(GameScene.Name, state.SceneObject.Scene?.Name);
        Assert.Equal(WState.EPlayMode.e1PvsCom, state.PlayMode);
        Assert.False(state.SoundOn);
        Assert.Equal(0, state.TovikFloorTotalNum);
        Assert.Equal(WState.PlayerAutority.eShot_1p, WState.playerAutority);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Instance_is_one_holder_per_scene_and_a_new_one_after_its_scene_is_unloaded_sees_the_same_values()
    {
        using var world = new MatchWorld();
        world.Runtime.Scenes.Register("A", _ => { });
        world.Runtime.Scenes.Register("B", _ => { });
        world.Runtime.Scenes.LoadSceneAsync("A");
        world.Step(3);

        var first = WState.Instance;
        Assert.Same(first, WState.Instance);
        first.PlayMode = WState.EPlayMode.e1Pvs2P;
        first.SoundOn = true;
        WState.playerAutority = WState.PlayerAutority.eShot_2p;

        world.Runtime.Scenes.LoadSceneAsync("B", LoadSceneMode.Single);
        world.Step(3);
        Assert.False(first.IsAlive);

        var second = WState.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
        Assert.Equal(WState.EPlayMode.e1Pvs2P, second.PlayMode);
        Assert.True(second.SoundOn);
        Assert.Equal(WState.PlayerAutority.eShot_2p, WState.playerAutority);
    }

    [Fact]
    public void Every_holder_reads_and_writes_the_same_class_wide_values_and_none_reaches_the_store()
    {
        using var world = new MatchWorld();
        var a = world.Runtime.CreateObject("a").AddComponent<WState>();
        var b = world.Runtime.CreateObject("b").AddComponent<WState>();
        a.TovikFloorTotalNum = 12;
        a.SoundOn = true;
        b.PlayMode = WState.EPlayMode.eFreeMode;
        Assert.Equal(12, b.TovikFloorTotalNum);
        Assert.True(b.SoundOn);
        Assert.Equal(WState.EPlayMode.eFreeMode, WState.playMode);

        world.Runtime.DestroyImmediate(a.SceneObject);
        Assert.Equal(12, b.TovikFloorTotalNum);
        Assert.Equal("", world.Runtime.Prefs.GetString(WPrefKeys.Sound));
    }
}
