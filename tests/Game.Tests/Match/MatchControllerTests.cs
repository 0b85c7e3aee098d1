using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;

namespace Game.Tests.Match;

/// <summary>The match controller in the real match scene: building the tower, opening turns, the two endings.</summary>
public class MatchControllerTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(0, 18, 4000)]
    [InlineData(1, 6, 4000)]
    [InlineData(2, 12, 5400)]
    [InlineData(3, 21, 4000)]
    [InlineData(4, 10, 5000)]
    [InlineData(5, 14, 5800)]
    public void The_stored_block_set_is_built_and_handed_to_the_computer_and_the_fall_detector(int set, int floors, int shotPower)
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, set);
        var m = world.Manager;
        var tower = m.pTovik!;
        Assert.Equal("TovikBlockSet_" + set, tower.Name);
        Assert.Equal(floors, m.BlockSet!.m_nFloorNum);
        Assert.Equal(3 * floors, tower.Transform.ChildCount);
        Assert.Same(tower, world.Computer.pBlock);
        Assert.Equal(floors, world.Computer.floorNum);
        Assert.Equal(shotPower, world.Computer._shotPower);
        Assert.Equal(
            new[] { 3 * floors - 2, 3 * floors - 1, 3 * floors }.Select(n => "TovikBlock" + n),
            world.Floor.topBlock.Select(b => b!.Name));
        Assert.Equal(WState.PlayerAutority.eShot_1p, WState.playerAutority);
        world.StepSeconds(1.1f);
        Assert.True(world.IsShown(0));
        Assert.Empty(world.Errors);
    }

    public static TheoryData<int> ShippedTemplates => new(Enumerable.Range(0, Directory.GetFiles(Path.Combine(RepoAssets.Dir, "TovikBlockSet"), "TovikBlockSet_*.json").Length));

    [Theory]
    [MemberData(nameof(ShippedTemplates))]
    public void Every_block_of_every_template_is_named_tagged_layered_and_physical(int template)
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, template);
        var tower = world.Manager.pTovik!.Transform;
        Assert.Equal("TovikBlockSet_" + template, tower.SceneObject.Name);
        var floors = world.Manager.BlockSet!.m_nFloorNum;
        Assert.Equal(3 * floors, tower.ChildCount);
        for (var i = 0; i < tower.ChildCount; i++)
        {
            var block = tower.GetChild(i).SceneObject;
            var info = block.GetComponent<WBlock>()!;
            Assert.Equal("TovikBlock" + (i + 1), block.Name);
            Assert.Equal(i / 3 + 1, info.floor);
            Assert.Contains(block.Tag, new[] { "Draggable", "FixBlock" });
            Assert.Equal(block.Tag == "Draggable" ? 8 : 0, block.Layer);
            var body = block.GetComponent<Rigidbody>()!;
            Assert.Equal(10f, body.Mass);
            Assert.True(body.UseGravity);
            Assert.Equal(0.02f, block.GetComponent<Collider>()!.Material.Friction);
        }
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Some_template_has_blocks_that_cannot_be_picked()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, 5);
        var tower = world.Manager.pTovik!.Transform;
        Assert.Contains(Enumerable.Range(0, tower.ChildCount), i => tower.GetChild(i).SceneObject.CompareTag("FixBlock"));
    }

    [Fact]
    public void A_stored_block_set_that_names_no_template_plays_block_set_0_and_says_so()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, 99);
        Assert.Equal("TovikBlockSet_0", world.Manager.pTovik!.Name);
        Assert.Contains(world.Runtime.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("TovikBlockSet/TovikBlockSet_99") && l.Text.Contains("block set 0"));
    }

    [Fact]
    public void A_stored_block_set_whose_template_is_refused_says_so_not_that_it_names_none()
    {
        // The repository's assets, with a seventh tower that is there but cannot be read.
        var assets = Path.Combine(Path.GetTempPath(), "tovik-refused-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "TovikBlockSet"));
        try
        {
            foreach (var entry in Directory.GetFileSystemEntries(RepoAssets.Dir).Where(e => Path.GetFileName(e) != "TovikBlockSet"))
                File.CreateSymbolicLink(Path.Combine(assets, Path.GetFileName(entry)), entry);
            foreach (var file in Directory.GetFiles(Path.Combine(RepoAssets.Dir, "TovikBlockSet")))
                File.CreateSymbolicLink(Path.Combine(assets, "TovikBlockSet", Path.GetFileName(file)), file);
            File.WriteAllBytes(Path.Combine(assets, "TovikBlockSet", "TovikBlockSet_7.json"), [(byte)'{', (byte)'"', 0xE9]);
            using var refused = new MatchWorld(assetsDir: assets);
            refused.StartMatch(WState.EPlayMode.e1PvsCom, 7);
            Assert.Equal("TovikBlockSet_0", refused.Manager.pTovik!.Name);
            Assert.Contains(refused.Runtime.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("TovikBlockSet/TovikBlockSet_7.json: byte 0xE9", StringComparison.Ordinal));
            var warning = Assert.Single(refused.Runtime.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("block set 0", StringComparison.Ordinal));
            Assert.Contains("template 'TovikBlockSet/TovikBlockSet_7' was refused (see above)", warning.Text);
            Assert.DoesNotContain("names no template", warning.Text);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_match_start_counts_a_game_and_the_music_plays_only_with_the_sound_on(bool soundOn)
    {
        world.Runtime.Prefs.SetInt(WPrefKeys.GameCnt, 2);
        WState.Instance.SoundOn = soundOn;
        world.StartMatch(WState.EPlayMode.e1PvsCom, 1);
        Assert.Equal(3, world.Runtime.Prefs.GetInt(WPrefKeys.GameCnt));
        Assert.Equal(soundOn, world.Manager.aS!.IsPlaying);
        Assert.NotNull(world.Manager.aC);

        world.Runtime.RequestQuit();
        world.Step();
        Assert.Equal(0, world.Runtime.Prefs.GetInt(WPrefKeys.GameCnt));
    }

    public static TheoryData<WState.EPlayMode, WState.PlayerAutority, int, string?> Turns => new()
    {
        { WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_1p, 0, "Select" },
        { WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_Com, 2, null },
        { WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_1p, 0, "Select" },
        { WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_2p, 1, "Select" },
        { WState.EPlayMode.eFreeMode, WState.PlayerAutority.eShot_1p, -1, null },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Opening_a_turn_shows_that_seats_panel_and_reopens_its_selection(WState.EPlayMode mode, WState.PlayerAutority holder, int panel, string? message)
    {
        world.StartMatch(mode, 1);
        var m = world.Manager;
        world.Panel(0).Close();
        var drag1 = m.player1!.GetComponent<WBlockDrag>()!;
        var drag2 = m.player2!.GetComponent<WBlockDrag>()!;
        drag1.isSelectPossible = false;
        drag2.isSelectPossible = false;
        world.Panel(2).SetMessage("untouched");

        m.ChangePlayer(mode, holder);
        Assert.Equal(WState.PlayerAutority.eShot_1p, WState.playerAutority);
        if (holder == WState.PlayerAutority.eShot_Com)
            Assert.Equal(WComputer.ComputerState.Search, WComputer.comState);
        if (panel >= 0)
            Assert.Equal(message ?? "untouched", world.Message(panel));
        world.StepSeconds(1.1f);
        for (var i = 0; i < 3; i++)
            Assert.Equal(i == panel, world.IsShown(i));
        Assert.Equal(holder == WState.PlayerAutority.eShot_1p, drag1.isSelectPossible);
        Assert.Equal(holder == WState.PlayerAutority.eShot_2p, drag2.isSelectPossible);
    }

    public static TheoryData<WState.EPlayMode, WState.PlayerAutority, string, int> Falls => new()
    {
        { WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_1p, "Winner : Computer", 0 },
        { WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_Com, "Winner : Player", 2 },
        { WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_1p, "Winner : Player2", 0 },
        { WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_2p, "Winner : Player1", 1 },
        { WState.EPlayMode.eFreeMode, WState.PlayerAutority.eShot_1p, "You lose the game", -1 },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void Two_blocks_down_in_one_turn_end_the_match_against_the_holder(WState.EPlayMode mode, WState.PlayerAutority holder, string text, int closedPanel)
    {
        world.StartMatch(mode, 1);
        if (closedPanel > 0)
        {
            world.Panel(0).Close();
            world.Panel(closedPanel).Show();
        }
        WState.playerAutority = holder;
        var tower = world.Manager.pTovik!.Transform;
        DropOut(tower.GetChild(4).SceneObject, new Vector3(6f, 2f, 0f));
        DropOut(tower.GetChild(7).SceneObject, new Vector3(-6f, 2f, 0f));

        Assert.True(world.RunUntil(() => world.ResultText is { Length: > 0 }, 6f));
        Assert.Equal(text, world.ResultText);
        Assert.Equal(2, world.Floor.cntCheck);
        Assert.True(world.Floor.isOver);
        if (closedPanel >= 0)
            Assert.True(world.Panel(closedPanel).IsClosed);
        world.StepSeconds(1f);
        Assert.Equal(Vector3.One, world.Manager.pWinner!.Transform.LocalScale);
        Assert.Empty(world.Errors);
    }

    public static TheoryData<WState.EPlayMode, WState.PlayerAutority, int, string> TimeOuts => new()
    {
        { WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_1p, 0, "TimeOver! Com Win" },
        { WState.EPlayMode.e1PvsCom, WState.PlayerAutority.eShot_Com, 2, "TimeOver! Com lose" },
        { WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_1p, 0, "TimeOver! You lose" },
        { WState.EPlayMode.e1Pvs2P, WState.PlayerAutority.eShot_2p, 1, "TimeOver! You lose" },
    };

    [Theory]
    [MemberData(nameof(TimeOuts))]
    public void A_turn_that_runs_out_of_time_ends_the_match_with_the_time_out_text(WState.EPlayMode mode, WState.PlayerAutority holder, int panel, string text)
    {
        world.StartMatch(mode, 1);
        if (panel > 0)
        {
            world.Panel(0).Close();
            world.Panel(panel).Show();
        }
        WState.playerAutority = holder;

        world.StepSeconds(39.5f);
        Assert.Equal("", world.ResultText ?? "");
        Assert.Equal("1", world.Panel(panel).text_Timer!.Value);
        world.StepSeconds(0.6f);
        Assert.Equal(text, world.ResultText);
        Assert.Equal("0", world.Panel(panel).text_Timer!.Value);
        Assert.True(world.Panel(panel).IsClosed);
    }

    [Fact]
    public void Free_mode_has_no_panel_and_no_timer_a_single_fall_reopens_picking_and_a_double_fall_loses()
    {
        world.StartMatch(WState.EPlayMode.eFreeMode, 1);
        var tower = world.Manager.pTovik!.Transform;
        var drag = world.Manager.player1!.GetComponent<WBlockDrag>()!;
        world.StepSeconds(45f);
        for (var i = 0; i < 3; i++)
        {
            Assert.False(world.IsShown(i));
            Assert.Equal("40", world.Panel(i).text_Timer!.Value);
        }
        world.Manager.TimeOver();
        Assert.Equal("", world.ResultText);

        drag.isSelectPossible = false;
        DropOut(tower.GetChild(4).SceneObject, new Vector3(6f, 2f, 0f));
        world.StepSeconds(4f);
        Assert.True(drag.isSelectPossible);
        Assert.Equal(0, world.Floor.cntCheck);
        Assert.Equal(WState.PlayerAutority.eShot_1p, WState.playerAutority);

        DropOut(tower.GetChild(7).SceneObject, new Vector3(6f, 2f, 0f));
        DropOut(tower.GetChild(10).SceneObject, new Vector3(-6f, 2f, 0f));
        Assert.True(world.RunUntil(() => world.ResultText is { Length: > 0 }, 5f));
        Assert.Equal("You lose the game", world.ResultText);
    }

    [Fact]
    public void Two_players_take_turns_one_fallen_block_at_a_time()
    {
        world.StartMatch(WState.EPlayMode.e1Pvs2P, 1);
        var tower = world.Manager.pTovik!.Transform;
        var m = world.Manager;

        DropOut(tower.GetChild(4).SceneObject, new Vector3(6f, 2f, 0f));
        world.StepSeconds(0.5f);
        Assert.Equal("Wait", world.Message(0));
        Assert.True(world.RunUntil(() => WState.playerAutority == WState.PlayerAutority.eShot_2p, 4f));
        Assert.True(world.Panel(0).IsClosed);
        Assert.False(world.Panel(1).IsClosed);
        Assert.Equal("Select", world.Message(1));
        Assert.True(m.player2!.GetComponent<WBlockDrag>()!.isSelectPossible);

        DropOut(tower.GetChild(7).SceneObject, new Vector3(6f, 2f, 0f));
        world.StepSeconds(0.5f);
        Assert.Equal("Wait", world.Message(1));
        Assert.True(world.RunUntil(() => WState.playerAutority == WState.PlayerAutority.eShot_1p, 4f));
        Assert.True(world.Panel(1).IsClosed);
        Assert.False(world.Panel(0).IsClosed);
        Assert.Equal("Select", world.Message(0));
        Assert.Equal("", world.ResultText);
    }

    [Fact]
    public void The_back_key_opens_the_pause_panel_and_continue_closes_it()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, 1);
        var m = world.Manager;
        var option = m.pOption!;
        TapBack();
        Assert.True(m.isOptionShow);
        world.StepSeconds(0.6f);
        Assert.Equal(Vector3.One, option.Transform.LocalScale);

        Click(WPannel_Option.BtnContinue);
        Assert.False(m.isOptionShow);
        world.StepSeconds(0.6f);
        Assert.Equal(Vector3.Zero, option.Transform.LocalScale);

        TapBack();
        Assert.True(m.isOptionShow);

        // A disabled pause panel hears nothing from the hub.
        option.SceneObject.SetActive(false);
        Click(WPannel_Option.BtnContinue);
        Assert.True(m.isOptionShow);
        Assert.False(world.Panel(0).IsClosed);
    }

    [Fact]
    public void The_pause_panels_home_button_goes_to_the_lobby_through_the_scene_loader()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, 1);
        world.Manager.pOption!.Show();
        Click(WPannel_Option.BtnHome);
        world.StepSeconds(1f);
        Assert.Contains("Robby", world.Log);
        Assert.Contains("Unload Scene = Game", world.Log);
        Assert.Null(world.Runtime.Scenes.GetSceneByName("Game"));
        Assert.NotNull(world.Runtime.Scenes.GetSceneByName("Robby"));
    }

    private void Click(string name)
    {
        var buttons = world.Runtime.FindObjectsOfType<WButtonEx>(includeInactive: true);
        var button = buttons.FirstOrDefault(b => b.SceneObject.Name == name)
            ?? throw new InvalidOperationException($"no button {name}: " + string.Join(", ", buttons.Select(b => b.SceneObject.Name)));
        button.OnButtonClick();
    }

    private void TapBack()
    {
        world.Input.PressKey(Key.Escape);
        world.Step();
        world.Input.ReleaseKey(Key.Escape);
        world.Step();
    }

    /// <summary>Lifts a block out of the tower and lets it fall beside the pedestal into the floor trigger.</summary>
    private static void DropOut(SceneObject block, Vector3 offset)
    {
        block.Transform.Position = MatchRoomBase + offset;
        block.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    private static Vector3 MatchRoomBase => new(0f, 0f, 0f);
}
