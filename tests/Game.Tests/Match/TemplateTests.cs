using Engine.Assets;

namespace Game.Tests.Match;

/// <summary>The committed tower templates as the tower choice and the match load them.</summary>
public class TemplateTests
{
    [Theory]
    [InlineData("Korean", "클래식 타워")]
    [InlineData("English", "Classic Tower")]
    [InlineData("Japanese", "Classic Tower")]
    [InlineData("ChineseSimplified", "Classic Tower")]
    public void A_towers_title_is_Korean_on_a_Korean_system_and_English_on_any_other(string language, string title)
    {
        using var world = new MatchWorld(language: language);
        var tower = world.Runtime.Instantiate(world.Runtime.Assets.Load<Template>(WGameManager.TemplatePath(0)));
        world.Step();
        Assert.Equal(title, tower!.GetComponent<WBlockSet>()!.m_strTitle);
    }

    [Fact]
    public void The_template_folder_holds_only_the_numbered_towers_from_0_without_gaps_and_each_loads_cleanly()
    {
        using var world = new MatchWorld();
        var count = world.Runtime.Assets.CountAssets("TovikBlockSet");
        Assert.True(count >= 6, $"only {count} templates");
        var floors = new List<int>();
        for (var n = 0; n < count; n++)
        {
            var template = world.Runtime.Assets.Load<Template>(WGameManager.TemplatePath(n));
            Assert.NotNull(template);
            var tower = world.Runtime.Instantiate(template)!;
            var set = tower.GetComponent<WBlockSet>()!;
            floors.Add(set.m_nFloorNum);
            Assert.Equal(3, set.m_objTopBlocks.Length);
            Assert.All(set.m_objTopBlocks, b => Assert.Equal(set.m_nFloorNum, b!.GetComponent<WBlock>()!.floor));
            Assert.NotEqual("", set.m_strTitle_Kr);
            Assert.NotEqual("", set.m_strTitle_En);
        }
        Assert.Equal(18, floors[0]);
        Assert.Contains(floors, f => f > 15);
        Assert.Contains(floors, f => f < 7);
        Assert.Contains(floors, f => f is >= 7 and <= 15);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Some_tower_has_cylinder_blocks_and_some_has_blocks_players_cannot_pick()
    {
        using var world = new MatchWorld();
        var blocks = Enumerable.Range(0, world.Runtime.Assets.CountAssets("TovikBlockSet"))
            .Select(n => world.Runtime.Instantiate(world.Runtime.Assets.Load<Template>(WGameManager.TemplatePath(n)))!)
            .SelectMany(t => t.Transform.Children.Select(c => c.SceneObject))
            .ToList();
        Assert.Contains(blocks, b => b.GetComponent<WBlock>()!.blockType == WBlock.BlockType.eCylinder && b.GetComponent<Engine.Physics.CylinderCollider>() is not null);
        Assert.Contains(blocks, b => b.CompareTag("FixBlock") && b.Layer != 8);
    }
}
