using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Screens;

public class TowerChoiceTests
{
    private static SelectManager OpenChoice(ScreenWorld world)
    {
        world.OpenScreen("CreateBlock2");
        return world.Component<SelectManager>();
    }

    private static int TemplateCount(ScreenWorld world) => world.Runtime.Assets.CountAssets("TovikBlockSet");

    private static void AssertShows(ScreenWorld world, SelectManager select, int n)
    {
        world.Step(); // the previous preview goes at the end of the frame
        Assert.Equal(n, select.m_nCurBlockNum);
        var preview = select.Preview;
        Assert.NotNull(preview);
        Assert.Equal(1, select.parents!.ChildCount);
        var blockSet = preview.GetComponent<WBlockSet>()!;
        // The preview is template n itself: its title, floor count and blocks are that template's.
        var expected = world.Runtime.Instantiate(world.Runtime.Assets.Load<Engine.Assets.Template>("TovikBlockSet/TovikBlockSet_" + n))!;
        try
        {
            var set = expected.GetComponent<WBlockSet>()!;
            Assert.Equal(set.m_strTitle_En, blockSet.m_strTitle_En);
            Assert.Equal(set.m_nFloorNum, blockSet.m_nFloorNum);
            Assert.Equal(expected.Transform.Children.Select(c => c.SceneObject.Name), preview.Transform.Children.Select(c => c.SceneObject.Name));
        }
        finally
        {
            world.Runtime.DestroyImmediate(expected);
        }
        Assert.Equal(blockSet.m_strTitle, world.LabelOf("Text_Title"));
        Assert.Equal(blockSet.m_nFloorNum.ToString(System.Globalization.CultureInfo.InvariantCulture), world.LabelOf("SovikNumLabel"));
        Assert.False(string.IsNullOrEmpty(blockSet.m_strTitle));
        Assert.False(world.Find("LoadFault").ActiveSelf);
        Assert.True(select.m_btnStart!.Interactable);
    }

    /// <summary>An assets folder holding only the shipped templates named, as <paramref name="names"/> (a null source writes <paramref name="broken"/> text).</summary>
    private static string TemplatesFolder(params (string Name, int? Source)[] names) => TemplatesFolder("", names);

    private static string TemplatesFolder(string broken, params (string Name, int? Source)[] names)
    {
        var assets = Path.Combine(Path.GetTempPath(), "tovik-templates-" + Guid.NewGuid().ToString("N"));
        var folder = Directory.CreateDirectory(Path.Combine(assets, "TovikBlockSet")).FullName;
        foreach (var (name, source) in names)
        {
            var target = Path.Combine(folder, name);
            if (source is { } n)
                File.Copy(Path.Combine(RepoAssets.Dir, "TovikBlockSet", $"TovikBlockSet_{n}.json"), target);
            else
                File.WriteAllText(target, broken);
        }
        return assets;
    }

    private static string ShippedTitle(ScreenWorld world, int n)
    {
        var tower = world.Runtime.Instantiate(world.Runtime.Assets.Load<Engine.Assets.Template>("TovikBlockSet/TovikBlockSet_" + n))!;
        var title = tower.GetComponent<WBlockSet>()!.m_strTitle;
        world.Runtime.DestroyImmediate(tower);
        return title;
    }

    [Theory]
    [InlineData("{ \"name\": \"TovikBlockSet_1\", \"components\": [ { \"type\": \"WBlockSet\" ")]
    [InlineData("{ \"components\": [ { \"type\": \"WBlockSet\", \"m_objTopBlocks\": [], \"m_strTitle_En\": \"No floors\" } ] }")]
    [InlineData("{ \"children\": [ { \"scale\": [1e8, 1, 1], \"components\": [ { \"type\": \"BoxCollider\" }, { \"type\": \"Rigidbody\" } ] } ] }")]
    public void A_template_that_cannot_be_loaded_says_so_on_the_stand_and_cannot_be_played(string broken)
    {
        var assets = TemplatesFolder(broken, ("TovikBlockSet_0.json", 0), ("TovikBlockSet_1.json", null), ("TovikBlockSet_2.json", 2));
        try
        {
            using var world = new ScreenWorld(assetsDir: assets);
            var select = OpenChoice(world);
            Assert.Equal(2, select.MaxBlockNum);
            AssertShows(world, select, 0);

            world.Press("Btn_NextBlocks");
            world.Step();
            Assert.Null(select.Preview);
            Assert.Equal(0, select.parents!.ChildCount);
            Assert.Equal("", world.LabelOf("Text_Title")); // not the previous tower's title
            Assert.True(world.Find("LoadFault").ActiveInHierarchy);
            Assert.Equal("This tower could not be loaded", world.LabelOf("LoadFault_Text"));
            Assert.False(select.m_btnStart!.Interactable);
            Assert.Contains(world.Log, l => l.StartsWith("TovikBlockSet/TovikBlockSet_1.json: ", StringComparison.Ordinal));
            world.Click("Btn_GameStart");
            world.Press("Btn_GameStart");
            world.Step(30);
            Assert.False(world.IsLoaded("Game"));

            // The next tower is fine again, and playable.
            world.Press("Btn_NextBlocks");
            AssertShows(world, select, 2);
            Assert.Equal(ShippedTitle(world, 2), world.LabelOf("Text_Title"));
            world.Press("Btn_GameStart");
            world.WaitForScreen("Game");
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Theory]
    [InlineData("TovikBlockSet_4.json")] // a gap before it
    [InlineData("notes.txt")] // a stray file
    [InlineData("TovikBlockSet_03.json")] // a leading zero is no template number
    [InlineData("TovikBlockSet_x.json")]
    public void Only_templates_numbered_from_0_without_gaps_are_offered(string stray)
    {
        var assets = TemplatesFolder(("TovikBlockSet_0.json", 0), ("TovikBlockSet_1.json", 1), ("TovikBlockSet_2.json", 2), (stray, 3));
        try
        {
            using var world = new ScreenWorld(assetsDir: assets);
            var select = OpenChoice(world);
            Assert.Equal(2, select.MaxBlockNum);
            Assert.Contains("TovikBlockSet holds 1 files besides the templates 0 to 2; they are not offered.", world.Log);
            for (var n = 1; n <= 3; n++)
            {
                world.Press("Btn_NextBlocks");
                AssertShows(world, select, n % 3);
            }
            world.Press("Btn_PrevBlocks");
            AssertShows(world, select, 2);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Theory]
    [InlineData(99, "Btn_NextBlocks", 0)]
    [InlineData(99, "Btn_PrevBlocks", -1)]
    [InlineData(-3, "Btn_NextBlocks", 0)]
    [InlineData(-3, "Btn_PrevBlocks", -1)]
    public void Stepping_from_a_stored_number_that_names_no_template_writes_only_existing_numbers(int stored, string button, int expected)
    {
        using var world = new ScreenWorld();
        world.Runtime.Prefs.SetInt(WPrefKeys.CurBlockNum, stored);
        var select = OpenChoice(world);
        Assert.Null(select.Preview);
        Assert.True(world.Find("LoadFault").ActiveInHierarchy);
        Assert.False(select.m_btnStart!.Interactable);
        Assert.Equal(stored, world.Runtime.Prefs.GetInt(WPrefKeys.CurBlockNum));

        var shown = expected < 0 ? select.MaxBlockNum : expected;
        world.Press(button);
        AssertShows(world, select, shown);
        Assert.Equal(shown, world.Runtime.Prefs.GetInt(WPrefKeys.CurBlockNum));
    }

    [Fact]
    public void Each_tower_shows_its_own_floor_count_not_one_figure_for_all()
    {
        using var world = new ScreenWorld();
        var select = OpenChoice(world);
        var shown = new List<string>();
        for (var i = 0; i < TemplateCount(world); i++)
        {
            AssertShows(world, select, select.m_nCurBlockNum);
            shown.Add(world.LabelOf("SovikNumLabel"));
            world.Press("Btn_NextBlocks");
        }
        // The classic tower has 18 floors and the sky tower 21: the figures differ between towers.
        Assert.Contains("18", shown);
        Assert.Contains("21", shown);
    }

    [Fact]
    public void Entering_shows_the_stored_template_without_rewriting_the_key()
    {
        using var world = new ScreenWorld();
        world.Runtime.Prefs.SetInt(WPrefKeys.CurBlockNum, 2);
        var select = OpenChoice(world);

        AssertShows(world, select, 2);
        Assert.Equal(TemplateCount(world) - 1, select.MaxBlockNum);
        Assert.Equal(2, world.Runtime.Prefs.GetInt(WPrefKeys.CurBlockNum));
    }

    [Fact]
    public void The_preview_is_turned_thirty_degrees_about_the_vertical_and_not_tilted()
    {
        using var world = new ScreenWorld();
        var select = OpenChoice(world);
        var rotation = select.Preview!.Transform.Rotation;
        var expected = Quaternion.CreateFromYawPitchRoll(30f * MathF.PI / 180f, 0f, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, expected)) > 0.9999f, $"rotation {rotation}");
    }

    [Fact]
    public void The_preview_is_a_still_showpiece_that_turns_and_fits_the_view()
    {
        using var world = new ScreenWorld();
        var select = OpenChoice(world);
        world.StepSeconds(2f);
        var renderers = select.Preview!.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        var bottom = renderers.Min(r => r.WorldBounds.Min.Y);
        var top = renderers.Max(r => r.WorldBounds.Max.Y);
        Assert.InRange(bottom, -0.05f, 0.05f); // it stands on its stand instead of falling
        Assert.InRange(top - bottom, 3f, 7.3f);
        Assert.All(select.Preview.GetComponentsInChildren<Rigidbody>(), b => Assert.True(b.IsKinematic));
        // A showpiece has no bodies: the turning stand moves nothing in the physics world.
        Assert.Equal(0, world.Runtime.Physics.BodyCount);

        // The stand turns it slowly, away from the 30 degrees it was shown at.
        var yaw = select.Preview.Transform.EulerAngles.Y;
        Assert.True(MathF.Abs(Math.Abs(yaw - 30f) % 360f) > 5f, $"yaw {yaw}");
    }

    [Fact]
    public void Stepping_to_the_next_template_replaces_the_preview_without_the_two_ever_meeting()
    {
        using var world = new ScreenWorld();
        var select = OpenChoice(world);
        for (var n = 1; n <= 3; n++)
        {
            world.Click("Btn_NextBlocks");
            world.StepSeconds(1f);
            Assert.Equal(1, select.parents!.ChildCount);
            var blocks = select.Preview!.GetComponentsInChildren<WBlock>();
            Assert.NotEmpty(blocks);
            // Every block still sits where its template put it: nothing was knocked about.
            var template = world.Runtime.Instantiate(world.Runtime.Assets.Load<Engine.Assets.Template>("TovikBlockSet/TovikBlockSet_" + n))!;
            try
            {
                foreach (var block in blocks)
                {
                    var original = template.Transform.Find(block.Name)!;
                    Assert.True(Vector3.Distance(original.LocalPosition, block.Transform.LocalPosition) < 0.05f, $"template {n}: {block.Name} moved from {original.LocalPosition} to {block.Transform.LocalPosition}");
                }
            }
            finally
            {
                world.Runtime.DestroyImmediate(template);
            }
        }
    }

    [Fact]
    public void The_ring_wraps_both_ways_and_every_step_stores_the_number()
    {
        using var world = new ScreenWorld();
        var select = OpenChoice(world);
        var max = TemplateCount(world) - 1;
        Assert.True(max >= 1, "the game ships several templates");

        world.Press("Btn_PrevBlocks");
        AssertShows(world, select, max);
        Assert.Equal(max, world.Runtime.Prefs.GetInt(WPrefKeys.CurBlockNum));

        world.Press("Btn_NextBlocks");
        AssertShows(world, select, 0);
        Assert.Equal(0, world.Runtime.Prefs.GetInt(WPrefKeys.CurBlockNum));

        world.Press("Btn_NextBlocks");
        AssertShows(world, select, 1);
        Assert.Equal(1, world.Runtime.Prefs.GetInt(WPrefKeys.CurBlockNum));
    }

    [Fact]
    public void With_a_single_template_both_steps_show_it_again_anew()
    {
        var assets = Path.Combine(Path.GetTempPath(), "tovik-one-template-" + Guid.NewGuid().ToString("N"));
        try
        {
            var source = Directory.GetFiles(Path.Combine(RepoAssets.Dir, "TovikBlockSet"), "TovikBlockSet_0.*").Single();
            Directory.CreateDirectory(Path.Combine(assets, "TovikBlockSet"));
            File.Copy(source, Path.Combine(assets, "TovikBlockSet", Path.GetFileName(source)));

            using var world = new ScreenWorld(assetsDir: assets);
            var select = OpenChoice(world);
            Assert.Equal(0, select.MaxBlockNum);
            var first = select.Preview;

            world.Press("Btn_NextBlocks");
            AssertShows(world, select, 0);
            Assert.NotSame(first, select.Preview);
            Assert.False(EngineObject.Alive(first));

            world.Press("Btn_PrevBlocks");
            AssertShows(world, select, 0);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void A_stored_number_past_the_last_template_shows_nothing_and_next_goes_to_zero()
    {
        using var world = new ScreenWorld();
        world.Runtime.Prefs.SetInt(WPrefKeys.CurBlockNum, 99);
        var select = OpenChoice(world);
        Assert.Null(select.Preview);
        Assert.Equal(0, select.parents!.ChildCount);

        world.Press("Btn_NextBlocks");
        AssertShows(world, select, 0);
    }

    [Fact]
    public void Escape_acts_on_key_down_and_goes_back_to_the_lobby()
    {
        using var world = new ScreenWorld();
        OpenChoice(world);

        world.Input.PressKey(Key.Escape);
        world.Step();
        Assert.Contains("Robby", world.Log);
        world.Input.ReleaseKey(Key.Escape);
        world.WaitForScreen("Robby");
    }

    [Fact]
    public void The_start_button_leads_to_the_match()
    {
        using var world = new ScreenWorld();
        OpenChoice(world);
        world.Press("Btn_GameStart");
        world.WaitForScreen("Game");
    }

    [Fact]
    public void Without_a_scene_loader_start_and_escape_do_nothing()
    {
        using var world = new ScreenWorld();
        world.Runtime.Scenes.LoadSceneAsync("CreateBlock2");
        world.Step(4);
        world.Press("Btn_GameStart");
        world.TapKey(Key.Escape);
        world.Step(5);
        Assert.True(world.IsOnlyScreen("CreateBlock2"));
    }
}
