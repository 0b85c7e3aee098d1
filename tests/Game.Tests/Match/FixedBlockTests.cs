using Engine.Rendering;

namespace Game.Tests.Match;

/// <summary>The stone keep's fixed blocks look fixed: a tone no ordinary block wears.</summary>
public class FixedBlockTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Fixed_blocks_wear_the_fixed_look_and_no_other_block_does()
    {
        world.StartMatch(WState.EPlayMode.e1PvsCom, blockSet: 5);
        var blocks = world.Manager.pTovik!.Transform.Children.Select(c => c.SceneObject).ToList();
        var fixedOnes = blocks.Where(b => b.CompareTag("FixBlock")).ToList();
        Assert.Equal(9, fixedOnes.Count);
        Assert.All(fixedOnes, b => Assert.Equal(WFixedLook.Tint, b.GetComponent<MeshRenderer>()!.Material.Color));
        Assert.All(blocks.Where(b => b.CompareTag("Draggable")), b => Assert.NotEqual(WFixedLook.Tint, b.GetComponent<MeshRenderer>()!.Material.Color));
    }
}
