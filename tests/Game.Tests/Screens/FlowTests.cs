/*
 * Runs the screens one after another in a single world, through real scene changes. Launch loads
 * the intro and hands over once the lobby is up; from there the tests click named buttons. After
 * each click that changes the scene they must wait for the new screen before they look for its
 * objects. Outcomes are read from the stored preferences, the static WState, the components and
 * the log, where AssertInOrder checks the sequence of lines.
 */
using Engine;
using Engine.Assets;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Screens;

/// <summary>The whole game from launch: intro, lobby, tower choice, match and back, driven with the pointer and keys.</summary>
public class FlowTests
{
    /// <summary>
    /// A test passes dataDir when a later launch has to read what this one stored. The caller owns
    /// the returned world and must dispose it.
    /// </summary>
    private static ScreenWorld Launch(string? dataDir = null)
    {
        var world = new ScreenWorld(dataDir);
        world.Runtime.Scenes.LoadSceneAsync("Intro");
        world.WaitForScreen("Robby");
        return world;
    }

    /// <summary>
    /// The lines must appear in this order, but others may stand between them. With the log A, X, B
    /// and the lines A, B, the search starts at 0, then at 1, and finds B at 2.
    /// </summary>
    private static void AssertInOrder(IReadOnlyList<string> log, params string[] lines)
    {
        var at = 0;
        foreach (var line in lines)
        {
            // Stays at -1 when the rest of the log holds no equal line, which is what the
            // assertion below tests.
            var found = -1;
            for (var i = at; i < log.Count; i++)
            {
                if (log[i] == line)
                {
                    found = i;
                    break;
                }
            }
            Assert.True(found >= 0, $"'{line}' not found in order after line {at}: {string.Join(" | ", log.Skip(at))}");
            // Starting after the match keeps one log entry from satisfying two expected lines.
            at = found + 1;
        }
    }

    /// <summary>
    /// Reads the title from the template itself, so the tests need no copy of the text. It builds a
    /// temporary tower for this and destroys it at once, so that no second WBlockSet stays in the
    /// world. A missing template or component makes it throw.
    /// </summary>
    private static string TemplateTitle(ScreenWorld world, int n)
    {
        var probe = world.Runtime.Instantiate(world.Runtime.Assets.Load<Template>("TovikBlockSet/TovikBlockSet_" + n))!;
        var title = probe.GetComponent<WBlockSet>()!.m_strTitle;
        world.Runtime.DestroyImmediate(probe);
        return title;
    }

    [Fact]
    public void A_player_goes_from_the_intro_through_lobby_and_tower_choice_into_a_match_and_back()
    {
        using var world = Launch();
        AssertInOrder(world.Log, "Robby", "Intro", "Velkor", "Unload Scene = Intro");

        // Lobby: a mode, a theme and the sound.
        world.Click("Btn_1Pvs2P");
        Assert.Equal(WState.EPlayMode.e1Pvs2P, WState.playMode);
        world.Click("Btn_Next");
        // Themes are stored counting from 1, so one step from the first theme stores 2.
        Assert.Equal(2, world.Runtime.Prefs.GetInt(WPrefKeys.CurThema));
        Assert.True(world.Find("Thema_2").ActiveSelf);
        world.Click("Btn_Sound");
        Assert.Equal("Off", world.Runtime.Prefs.GetString(WPrefKeys.Sound));
        Assert.False(WState.Instance.SoundOn);
        Assert.Equal("Sound Off", world.LabelOf("Btn_Sound_Text"));

        // On to the tower choice; step the ring once.
        world.Click("Btn_Start");
        world.WaitForScreen("CreateBlock2");
        AssertInOrder(world.Log, "CreateBlock2", "Unload Scene = Robby");
        world.Click("Btn_NextBlocks");
        world.Step();
        Assert.Equal(1, world.Runtime.Prefs.GetInt(WPrefKeys.CurBlockNum));
        var title = TemplateTitle(world, 1);
        Assert.Equal(title, world.LabelOf("Text_Title"));
        world.Click("Btn_Type_Right");
        Assert.Equal("Wood", world.LabelOf("SovikTypeLabel"));
        Assert.Equal(1, world.Runtime.Prefs.GetInt(WPrefKeys.TovikMat));

        // The match is built from that template, in the chosen mode.
        world.Click("Btn_GameStart");
        world.WaitForScreen("Game");
        var match = world.Component<WGameManager>();
        // The same title on the match's own block set shows that the chosen template came through
        // the scene change.
        Assert.Equal(title, match.BlockSet!.m_strTitle);
        Assert.Equal(WState.EPlayMode.e1Pvs2P, WState.playMode);
        Assert.Equal(1, world.Runtime.Prefs.GetInt(WPrefKeys.GameCnt));

        // The result panel's button leads back to the tower choice, which shows the same template.
        match.GameOver();
        world.StepSeconds(0.8f);
        var winner = world.Component<WPannel_Winner>();
        world.Click("Btn_Winner_Next");
        world.WaitForScreen("CreateBlock2");
        Assert.Equal(1, world.Component<SelectManager>().m_nCurBlockNum);

        // A second match; its pause panel's home button leads to the lobby, which remembers this run's choices.
        world.Click("Btn_GameStart");
        world.WaitForScreen("Game");
        // The count goes up with each match entered: 1 after the first, 2 now.
        Assert.Equal(2, world.Runtime.Prefs.GetInt(WPrefKeys.GameCnt));
        world.TapKey(Key.Escape);
        world.StepSeconds(0.8f);
        world.Click("Btn_Option_Home");
        world.WaitForScreen("Robby");
        var robby = world.Component<RobbyManager>();
        // Index 1 is the two player mode chosen at the start. The thema array counts from 0, so
        // its index 1 is the stored theme 2.
        Assert.True(robby.BtnToggle[1].ActiveSelf);
        Assert.True(robby.thema[1].ActiveSelf);
        Assert.Equal("Sound Off", world.LabelOf("Btn_Sound_Text"));
    }

    /// <summary>
    /// Tests all four corners of each object against the window as it is now, with half a pixel
    /// allowed for rounding.
    /// </summary>
    private static void AssertOnScreen(ScreenWorld world, params string[] names)
    {
        foreach (var name in names)
        {
            var c = world.Find(name).GetComponent<RectTransform>()!.GetWorldCorners();
            var inside = c.All(p => p.X >= -0.5f && p.Y >= -0.5f && p.X <= world.Runtime.Screen.Width + 0.5f && p.Y <= world.Runtime.Screen.Height + 0.5f);
            Assert.True(inside, $"{name} leaves the {world.Runtime.Screen.Width} x {world.Runtime.Screen.Height} window: {string.Join(", ", c)}");
        }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Every_screen_stays_whole_and_usable_when_the_window_is_resized(int width, int height)
    {
        using var world = Launch();
        // The window changes size while the lobby is already open, so the layout has to adapt on
        // the spot. Two steps pass before anything is measured.
        world.Runtime.Screen.Resize(width, height);
        world.Step(2);
        AssertOnScreen(world, "Btn_1PvsCom", "Btn_1Pvs2P", "Btn_FreeMode", "Btn_Start", "Btn_Next", "Btn_Sound", "Sound_On", "Sound_Off", "Title");
        // The theme picture keeps its shape and still covers the whole window.
        var picture = world.Find("Thema_1").Transform.Find("Picture")!.SceneObject.GetComponent<RectTransform>()!.GetWorldCorners();
        Assert.True(picture[0].X <= 0.5f && picture[0].Y <= 0.5f && picture[2].X >= width - 0.5f && picture[2].Y >= height - 0.5f, $"the backdrop leaves gaps: {string.Join(", ", picture)}");
        // The shape must stay 640 to 360, about 1.78. To cover an 800 x 600 window it therefore
        // has to be about 1067 wide and hang over the sides; at 2560 x 1080 it has to be 1440 high
        // instead.
        Assert.Equal(640f / 360f, (picture[2].X - picture[0].X) / (picture[2].Y - picture[0].Y), 0.01f);

        world.Click("Btn_FreeMode");
        Assert.Equal(WState.EPlayMode.eFreeMode, WState.playMode);

        world.Click("Btn_Start");
        world.WaitForScreen("CreateBlock2");
        AssertOnScreen(world, "Btn_PrevBlocks", "Btn_NextBlocks", "Btn_GameStart", "Btn_Back", "BlockTypePanel", "TitleBanner");
        world.Click("Btn_Type_Right");
        Assert.Equal("Wood", world.LabelOf("SovikTypeLabel"));
        world.Click("Btn_NextBlocks");
        Assert.Equal(1, world.Runtime.Prefs.GetInt(WPrefKeys.CurBlockNum));

        // The chooser's tower stays in view and under its panel.
        var camera = Engine.Rendering.Camera.GetMain(world.Runtime)!;
        // The tower stands in the 3D scene, so the camera turns its position into screen
        // coordinates before it is compared with the panel. Only X is compared: the tower must lie
        // between the panel's left and right edges.
        var tower = camera.WorldToScreenPoint(world.Find("SovikTower").Transform.Position);
        Assert.InRange(tower.X, 0, width);
        var panel = world.Find("BlockTypePanel").GetComponent<RectTransform>()!.GetWorldCorners();
        Assert.InRange(tower.X, panel[0].X, panel[2].X);
    }

    [Fact]
    public void One_escape_press_in_the_tower_choice_leads_to_the_lobby_and_the_game_keeps_running()
    {
        using var world = Launch();
        world.Click("Btn_Start");
        world.WaitForScreen("CreateBlock2");

        // Tower choice: the press alone goes back.
        world.Input.PressKey(Key.Escape);
        world.Step();
        world.WaitForScreen("Robby");
        // The key is still down here, so these steps check that the lobby does not take a held key
        // for a press of its own.
        world.Step(3);
        Assert.False(world.Runtime.HasQuit, "holding the key in the lobby does nothing");

        // The release of that press belongs to the tower choice: the lobby stays.
        world.Input.ReleaseKey(Key.Escape);
        world.Step(3);
        Assert.False(world.Runtime.HasQuit, "the release of a press the lobby never saw quit the game");
        Assert.True(world.IsOnlyScreen("Robby"));

        // A press and release of the lobby's own asks whether to quit.
        world.TapKey(Key.Escape);
        Assert.False(world.Runtime.HasQuit);
        Assert.True(world.Component<Velkor.Popup.PopupManager>().popup!.IsShow, "the lobby's own back key asks before quitting");
    }

    [Fact]
    public void In_the_match_escape_opens_the_pause_panel_on_release()
    {
        using var world = Launch();
        world.Click("Btn_Start");
        world.WaitForScreen("CreateBlock2");
        world.Click("Btn_GameStart");
        world.WaitForScreen("Game");
        var match = world.Component<WGameManager>();

        world.Input.PressKey(Key.Escape);
        // The key is held for three steps with the panel still closed; only the release below may
        // open it.
        world.Step(3);
        Assert.False(match.isOptionShow);
        world.Input.ReleaseKey(Key.Escape);
        world.Step();
        Assert.True(match.isOptionShow);
        Assert.False(world.Runtime.HasQuit);
    }

    /// <summary>
    /// All three rows play one match first, so the count is 1 before the quit. An expected 0
    /// therefore means it was cleared, and the 1 for CreateBlock2 means it was kept.
    /// </summary>
    [Theory]
    [InlineData("Robby", 0)]
    [InlineData("Game", 0)]
    [InlineData("CreateBlock2", 1)]
    public void Quitting_from_the_lobby_or_a_match_clears_the_match_count_and_from_the_tower_choice_keeps_it(string screen, int expected)
    {
        using var world = Launch();
        world.Click("Btn_Start");
        world.WaitForScreen("CreateBlock2");
        world.Click("Btn_GameStart");
        world.WaitForScreen("Game");
        Assert.Equal(1, world.Runtime.Prefs.GetInt(WPrefKeys.GameCnt));
        // The rows share one route and leave it at different points: Game stops in the match,
        // CreateBlock2 ends the match first, and Robby goes one screen further back.
        if (screen != "Game")
        {
            world.Component<WGameManager>().GameOver();
            world.StepSeconds(0.8f);
            world.Click("Btn_Winner_Next");
            world.WaitForScreen("CreateBlock2");
            if (screen == "Robby")
            {
                world.Click("Btn_Back");
                world.WaitForScreen("Robby");
            }
        }

        world.Runtime.RequestQuit(); // closing the window
        // The quit is requested first and checked after one step.
        world.Step();
        Assert.True(world.Runtime.HasQuit);
        Assert.Equal(expected, world.Runtime.Prefs.GetInt(WPrefKeys.GameCnt));
    }

    [Fact]
    public void Choices_survive_a_restart_with_the_same_data_folder_but_the_play_mode_does_not()
    {
        // The random name keeps runs from reading each other's choices. The folder is removed in
        // the finally block even when an assertion fails.
        var data = Path.Combine(Path.GetTempPath(), "tovik-restart-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first world must be disposed before the second launch opens the same folder,
            // hence the using block with its own scope.
            using (var first = Launch(data))
            {
                first.Click("Btn_FreeMode");
                first.Click("Btn_Next");
                first.Click("Btn_Sound");
                first.Click("Btn_Start");
                first.WaitForScreen("CreateBlock2");
                // Two steps each give tower 2 and type 2, which is Brick. Both numbers differ from
                // the starting 0, so the checks after the restart cannot pass by default.
                first.Click("Btn_NextBlocks");
                first.Click("Btn_NextBlocks");
                first.Click("Btn_Type_Right");
                first.Click("Btn_Type_Right");
                first.Runtime.RequestQuit();
                first.Step();
            }

            // Declared inside the try block, so it is disposed before the finally block deletes
            // its folder.
            using var second = Launch(data);
            var robby = second.Component<RobbyManager>();
            Assert.Equal(2, second.Runtime.Prefs.GetInt(WPrefKeys.CurThema));
            Assert.True(robby.thema[1].ActiveSelf);
            Assert.Equal("Off", second.Runtime.Prefs.GetString(WPrefKeys.Sound));
            Assert.Equal("Sound Off", second.LabelOf("Btn_Sound_Text"));
            Assert.False(WState.Instance.SoundOn);
            // The first run ended in free mode. WState is static and both launches share one
            // process, so this also shows that a new launch resets the mode.
            Assert.Equal(WState.EPlayMode.e1PvsCom, WState.playMode);
            Assert.True(robby.BtnToggle[0].ActiveSelf);
            Assert.Equal(2, second.Runtime.Prefs.GetInt(WPrefKeys.TovikMat));

            second.Click("Btn_Start");
            second.WaitForScreen("CreateBlock2");
            Assert.Equal(2, second.Component<SelectManager>().m_nCurBlockNum);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
