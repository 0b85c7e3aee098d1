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
        var expected = world.Runtime.Assets.Load<Engine.Assets.Template>("TovikBlockSet/TovikBlockSet_" + n);
        Assert.NotNull(expected);
        Assert.Equal(blockSet.m_strTitle, world.LabelOf("Text_Title"));
        Assert.False(string.IsNullOrEmpty(blockSet.m_strTitle));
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
