using Engine.Scenes;
using Game.Tests.Match;
using Velkor.Ads;
using Velkor.SceneManageMent;

namespace Game.Tests.Framework;

public class SceneLoaderTests
{
    /// <summary>A world with the manager scene and three plain screens "Intro", "Robby" and "CreateBlock2".</summary>
    private static MatchWorld World()
    {
        var world = new MatchWorld();
        foreach (var name in new[] { "Intro", "Robby", "CreateBlock2" })
            world.Runtime.Scenes.Register(name, _ => world.Runtime.CreateObject(name + "_Root"));
        return world;
    }

    private static string[] Loaded(MatchWorld world) => world.Runtime.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    // The manager scene's other services log as they start; these tests follow the loader's own lines.
    private static List<string> LogSince(MatchWorld world, int from) =>
        world.Log.Skip(from).Where(l => !l.StartsWith("Ad network:", StringComparison.Ordinal) && l != AdAdmob.InitializedLine
            && !l.StartsWith("Sound loaded: ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_change_of_screen_logs_the_target_and_the_loaded_scenes_unloads_all_but_the_manager_and_loads_the_target()
    {
        using var world = World();
        world.Runtime.Scenes.LoadSceneAsync("Intro");
        world.Runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
        world.Step(6);
        var loader = SceneLoader.Instance;
        Assert.NotNull(loader);

        var mark = world.Log.Count;
        loader.LoadScene(SceneType.Robby);
        world.Step(12);

        Assert.Equal(["Robby", "Intro", "Velkor", "Unload Scene = Intro"], LogSince(world, mark));
        Assert.Equal(["Velkor", "Robby"], Loaded(world));
        Assert.True(SceneLoader.Instance!.IsAlive);
    }

    [Fact]
    public void A_games_own_scene_registered_by_name_loads_the_same_way_and_an_unknown_name_is_refused()
    {
        using var world = World();
        world.Runtime.Scenes.Register("Pairs.Board", _ => world.Runtime.CreateObject("Board_Root"));
        world.Runtime.Scenes.LoadSceneAsync("Intro");
        world.Runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
        world.Step(6);
        var loader = SceneLoader.Instance!;

        var mark = world.Log.Count;
        loader.LoadScene("Pairs.Board");
        world.Step(12);
        Assert.Equal(["Pairs.Board", "Intro", "Velkor", "Unload Scene = Intro"], LogSince(world, mark));
        Assert.Equal(["Velkor", "Pairs.Board"], Loaded(world));

        mark = world.Log.Count;
        loader.LoadScene("Pairs.Nowhere");
        world.Step(12);
        var refused = Assert.Single(LogSince(world, mark));
        Assert.StartsWith($"{SceneLoader.UnknownSceneLine}: \"Pairs.Nowhere\" (registered: ", refused);
        Assert.Contains("Pairs.Board", refused);
        Assert.Equal(["Velkor", "Pairs.Board"], Loaded(world));
    }

    [Fact]
    public void A_missing_manager_scene_is_loaded_first_and_kept()
    {
        using var world = World();
        world.Runtime.Scenes.LoadSceneAsync("Robby");
        world.Step(3);
        var host = world.Runtime.CreateObject("LooseLoader").AddComponent<SceneLoader>();
        var mark = world.Log.Count;

        host.LoadScene(SceneType.CreateBlock2);
        world.Step(12);

        Assert.Equal(["CreateBlock2", "Robby", SceneLoader.MissingManagerLine, "Unload Scene = Robby"], LogSince(world, mark));
        Assert.Equal(["Velkor", "CreateBlock2"], Loaded(world));
    }

    [Fact]
    public void Asking_for_the_screen_on_show_starts_it_afresh()
    {
        using var world = World();
        world.Runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
        world.Runtime.Scenes.LoadSceneAsync("Robby", LoadSceneMode.Additive);
        world.Step(6);
        var before = world.Runtime.Scenes.GetSceneByName("Robby")!.RootObjects[0];

        SceneLoader.Instance!.LoadScene("Robby");
        world.Step(12);

        Assert.False(before.IsAlive);
        Assert.True(world.Runtime.Scenes.GetSceneByName("Robby")!.RootObjects[0].IsAlive);
        Assert.Equal(["Velkor", "Robby"], Loaded(world));
    }

    [Fact]
    public void A_second_loader_removes_its_own_object_and_the_first_stays_registered()
    {
        using var world = World();
        world.Runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
        world.Step(3);
        var first = SceneLoader.Instance;
        world.Runtime.Scenes.LoadSceneAsync(SceneLoader.SCENE_VELKOR, LoadSceneMode.Additive);
        world.Step(3);

        Assert.Same(first, SceneLoader.Instance);
        Assert.Single(world.Runtime.FindObjectsOfType<SceneLoader>());
        Assert.Equal(2, Loaded(world).Count(n => n == "Velkor"));

        SceneLoader.Instance!.LoadScene(SceneType.Intro);
        world.Step(12);
        Assert.Equal(["Velkor", "Velkor", "Intro"], Loaded(world));
    }
}
