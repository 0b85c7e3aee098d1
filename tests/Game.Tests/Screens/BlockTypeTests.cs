using Engine;
using Engine.Rendering;

namespace Game.Tests.Screens;

public class BlockTypeTests
{
    private static WCreateBlock OpenChooser(ScreenWorld world)
    {
        world.OpenScreen("CreateBlock2");
        return world.Component<WCreateBlock>();
    }

    private static Material[] PreviewMaterials(WCreateBlock chooser) =>
        chooser.sovikSet.Take(30).Select(b => b.GetComponent<MeshRenderer>()!.SharedMaterial).ToArray();

    [Fact]
    public void The_scene_gives_the_chooser_thirty_blocks_in_ten_floors_and_long_enough_material_lists()
    {
        using var world = new ScreenWorld();
        var chooser = OpenChooser(world);
        Assert.True(chooser.sovikSet.Length >= 30);
        Assert.All(chooser.sovikSet, b => Assert.NotNull(b.GetComponent<MeshRenderer>()));
        Assert.Equal(10, chooser.sovikSet.Select(b => MathF.Round(b.Transform.Position.Y, 2)).Distinct().Count());
        Assert.True(chooser.tovikMat.Length >= 6);
        Assert.True(chooser.tovikColorFulMat.Length >= 11);
        Assert.True(chooser.tovikWoodMat.Length >= 4);
        Assert.True(chooser.tovikBrickMat.Length >= 3);
    }

    [Fact]
    public void Entering_without_a_stored_type_shows_basic_and_writes_zero()
    {
        using var world = new ScreenWorld();
        world.Runtime.Prefs.SetInt(WPrefKeys.TovikMat, 4);
        var chooser = OpenChooser(world);
        Assert.Equal(WCreateBlock.sovikType.Basic, chooser.zenType);
        Assert.Equal("Basic", world.LabelOf("SovikTypeLabel"));
        Assert.Equal(0, world.Runtime.Prefs.GetInt(WPrefKeys.TovikMat));
    }

    [Theory]
    [InlineData("Ice", WCreateBlock.sovikType.Ice, "Ice")]
    [InlineData("ColorFull", WCreateBlock.sovikType.ColorFull, "ColorFull")]
    [InlineData("Gold", WCreateBlock.sovikType.Gold, "Gold")]
    [InlineData("gold", WCreateBlock.sovikType.Basic, "Basic")]
    [InlineData("Marble", WCreateBlock.sovikType.Basic, "Basic")]
    public void Entering_selects_the_type_named_under_TovikType_exactly(string stored, WCreateBlock.sovikType type, string label)
    {
        using var world = new ScreenWorld();
        world.Runtime.Prefs.SetString(WPrefKeys.TovikType, stored);
        var chooser = OpenChooser(world);
        Assert.Equal(type, chooser.zenType);
        Assert.Equal(label, world.LabelOf("SovikTypeLabel"));
        Assert.Equal((int)type, world.Runtime.Prefs.GetInt(WPrefKeys.TovikMat));
    }

    [Fact]
    public void Entering_leaves_the_preview_in_its_scene_materials()
    {
        using var world = new ScreenWorld();
        world.Runtime.Prefs.SetString(WPrefKeys.TovikType, "Gold");
        var chooser = OpenChooser(world);
        Assert.DoesNotContain(chooser.tovikMat[5], PreviewMaterials(chooser));
    }

    [Fact]
    public void Stepping_right_goes_round_all_six_types_with_their_labels()
    {
        using var world = new ScreenWorld();
        var chooser = OpenChooser(world);
        var seen = new List<(WCreateBlock.sovikType, string, int)>();
        for (var i = 0; i < 6; i++)
        {
            world.Press("Btn_Type_Right");
            seen.Add((chooser.zenType, world.LabelOf("SovikTypeLabel"), world.Runtime.Prefs.GetInt(WPrefKeys.TovikMat)));
        }
        Assert.Equal(
            [
                (WCreateBlock.sovikType.Wood, "Wood", 1),
                (WCreateBlock.sovikType.Brick, "Brick", 2),
                (WCreateBlock.sovikType.Ice, "Ice", 3),
                (WCreateBlock.sovikType.ColorFull, "ColorFul", 4),
                (WCreateBlock.sovikType.Gold, "Gold", 5),
                (WCreateBlock.sovikType.Basic, "Basic", 0),
            ],
            seen);
    }

    [Fact]
    public void Stepping_left_goes_round_the_other_way_and_spells_the_many_coloured_type_differently()
    {
        using var world = new ScreenWorld();
        var chooser = OpenChooser(world);
        var labels = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            world.Press("Btn_Type_Left");
            labels.Add(world.LabelOf("SovikTypeLabel"));
        }
        Assert.Equal(["Gold", "Colorfull", "Ice", "Brick", "Wood", "Basic"], labels);
        Assert.Equal(WCreateBlock.sovikType.Basic, chooser.zenType);
    }

    [Fact]
    public void Each_type_recolours_every_preview_block_from_its_own_materials()
    {
        using var world = new ScreenWorld();
        var chooser = OpenChooser(world);
        var expected = new Func<Material, bool>[]
        {
            m => m == chooser.tovikWoodMat[0] || chooser.tovikWoodMat.Take(4).Contains(m),
            m => chooser.tovikBrickMat.Take(3).Contains(m),
            m => m == chooser.tovikMat[3],
            m => chooser.tovikColorFulMat.Take(11).Contains(m),
            m => m == chooser.tovikMat[5],
            m => m == chooser.tovikMat[0],
        };
        foreach (var fits in expected)
        {
            world.Press("Btn_Type_Right");
            var type = chooser.zenType;
            Assert.All(PreviewMaterials(chooser), m => Assert.True(fits(m), $"{type}: {m}"));
        }
    }

    [Fact]
    public void Every_step_to_a_mixed_type_draws_a_new_mix()
    {
        using var world = new ScreenWorld();
        var chooser = OpenChooser(world);
        world.Press("Btn_Type_Right");
        var first = PreviewMaterials(chooser);
        world.Press("Btn_Type_Left");
        world.Press("Btn_Type_Right");
        var second = PreviewMaterials(chooser);
        Assert.Equal(WCreateBlock.sovikType.Wood, chooser.zenType);
        Assert.NotEqual(first, second);
        Assert.True(first.Distinct().Count() > 1, "wood blocks mix their materials");
    }

    [Fact]
    public void Other_buttons_leave_the_chooser_alone()
    {
        using var world = new ScreenWorld();
        var chooser = OpenChooser(world);
        world.Press("Btn_NextBlocks");
        world.Press("Btn_Back");
        Assert.Equal(WCreateBlock.sovikType.Basic, chooser.zenType);
        Assert.Equal("Basic", world.LabelOf("SovikTypeLabel"));
    }
}
