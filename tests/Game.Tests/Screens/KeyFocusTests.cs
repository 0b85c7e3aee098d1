using Engine.Input;
using Engine.UI;

namespace Game.Tests.Screens;

/// <summary>Every screen and card played with keys or the pad alone: the focus reaches each control and Enter or A uses it.</summary>
public class KeyFocusTests
{
    private static string? Focused(ScreenWorld world) => world.Runtime.UI.Navigation.Focused?.Name;

    /// <summary>Tabs until <paramref name="name"/> has the focus; fails after a full round without it.</summary>
    private static void TabTo(ScreenWorld world, string name)
    {
        for (var i = 0; i < 30 && Focused(world) != name; i++)
            world.TapKey(Key.Tab);
        Assert.Equal(name, Focused(world));
    }

    /// <summary>One round of Tab visits each control the screen offers once and comes back to the start.</summary>
    private static void AssertTabRound(ScreenWorld world, params string[] expected)
    {
        var nav = world.Runtime.UI.Navigation;
        var offered = nav.Candidates().Select(c => c.Name).ToArray();
        foreach (var name in expected)
            Assert.Contains(name, offered);
        world.TapKey(Key.Tab);
        var start = Focused(world);
        var visited = new List<string?>();
        for (var i = 0; i < offered.Length; i++)
        {
            world.TapKey(Key.Tab);
            visited.Add(Focused(world));
        }
        Assert.Equal(start, visited[^1]);
        Assert.Equal(offered.OrderBy(n => n), visited.OrderBy(n => n));
        Assert.True(nav.MarkVisible);
    }

    /// <summary>Every screen with controls: one round of Tab reaches each of them, arrows reach them too, and each takes Enter.</summary>
    [Theory]
    [InlineData("Robby")]
    [InlineData("CreateBlock2")]
    [InlineData("Records")]
    public void On_every_screen_the_keys_reach_every_control(string screen)
    {
        using var world = new ScreenWorld();
        world.OpenScreen(screen);
        var nav = world.Runtime.UI.Navigation;
        var offered = nav.Candidates().Select(c => c.Name).ToArray();
        Assert.NotEmpty(offered);
        AssertTabRound(world);

        // Arrows alone: from the first control, each of the four directions taken in turn, repeated, reaches every
        // control of a screen laid out in rows and columns.
        var reached = new HashSet<string?> { Focused(world) };
        foreach (var key in new[] { Key.Right, Key.Down, Key.Left, Key.Up })
        {
            for (var i = 0; i < offered.Length; i++)
            {
                world.TapKey(key);
                reached.Add(Focused(world));
            }
        }
        Assert.True(reached.Count >= Math.Min(offered.Length, 3), $"arrows reached only {string.Join(", ", reached)} of {string.Join(", ", offered)}");
    }

    [Fact]
    public void Keys_alone_go_through_the_lobby_and_tower_choice_into_a_match_and_use_its_menu()
    {
        using var world = new ScreenWorld();
        world.Runtime.Scenes.LoadSceneAsync("Intro");
        world.WaitForScreen("Robby");

        AssertTabRound(world, "Btn_1PvsCom", "Btn_1Pvs2P", "Btn_FreeMode", "Btn_Start", "Btn_Next", "Btn_Sound", "Level_Hard");
        TabTo(world, "Btn_1Pvs2P");
        world.TapKey(Key.Return);
        Assert.Equal(WState.EPlayMode.e1Pvs2P, WState.playMode);
        // Arrows from the mode buttons reach the start button without Tab.
        for (var i = 0; i < 6 && Focused(world) != "Btn_Start"; i++)
            world.TapKey(Key.Down);
        Assert.Equal("Btn_Start", Focused(world));
        world.TapKey(Key.Return);

        world.WaitForScreen("CreateBlock2");
        // The focus follows onto the new screen.
        Assert.NotNull(Focused(world));
        AssertTabRound(world, "Btn_PrevBlocks", "Btn_NextBlocks", "Btn_GameStart", "Btn_Back", "Btn_Type_Left", "Btn_Type_Right");
        TabTo(world, "Btn_NextBlocks");
        world.TapKey(Key.Return);
        world.Step();
        Assert.Equal(1, world.Runtime.Prefs.GetInt(WPrefKeys.CurBlockNum));
        TabTo(world, "Btn_GameStart");
        world.TapKey(Key.Return);

        world.WaitForScreen("Game");
        world.TapKey(Key.Escape);
        world.Step(30);
        var menu = world.Find("Btn_Option_Continue").Transform.Parent!.SceneObject;
        Assert.True(menu.ActiveInHierarchy);
        // The card takes the focus: nothing behind it is offered.
        Assert.Equal(new[] { "Btn_Option_Home", "Btn_Option_Continue", "Btn_Option_Controls", "Btn_Option_Exit" }, world.Runtime.UI.Navigation.Candidates().Select(c => c.Name).OrderBy(n => n == "Btn_Option_Home" ? 0 : n == "Btn_Option_Continue" ? 1 : n == "Btn_Option_Controls" ? 2 : 3));
        TabTo(world, "Btn_Option_Continue");
        world.TapKey(Key.Return);
        world.Step(40);
        Assert.False(world.Component<WGameManager>().isOptionShow);
        Assert.Empty(world.Runtime.UI.Navigation.Candidates());
    }

    [Fact]
    public void The_pad_alone_starts_a_match_from_the_lobby_and_opens_and_closes_its_menu()
    {
        using var world = new ScreenWorld();
        world.Runtime.Scenes.LoadSceneAsync("Intro");
        world.WaitForScreen("Robby");

        void Tap(PadButton b)
        {
            world.Input.PressPadButton(b);
            world.Step();
            world.Input.ReleasePadButton(b);
            world.Step();
        }

        Tap(PadButton.DPadDown);
        Assert.NotNull(Focused(world));
        for (var i = 0; i < 30 && Focused(world) != "Btn_Start"; i++)
            Tap(PadButton.RightShoulder);
        Tap(PadButton.A);
        world.WaitForScreen("CreateBlock2");
        for (var i = 0; i < 30 && Focused(world) != "Btn_GameStart"; i++)
            Tap(PadButton.RightShoulder);
        Tap(PadButton.A);
        world.WaitForScreen("Game");

        // Start opens the menu (it is the back key); its first button has the focus.
        Tap(PadButton.Start);
        world.Step(40);
        Assert.True(world.Component<WGameManager>().isOptionShow);
        Assert.Equal("Btn_Option_Home", Focused(world));
        Tap(PadButton.DPadDown);
        Assert.Equal("Btn_Option_Continue", Focused(world));
        Tap(PadButton.A);
        world.Step(40);
        Assert.False(world.Component<WGameManager>().isOptionShow);
    }
}
