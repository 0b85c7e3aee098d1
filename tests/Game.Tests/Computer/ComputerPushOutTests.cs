using Engine;
using Engine.Physics;
using Game.Tests.Match;

namespace Game.Tests.Computer;

/// <summary>
/// The computer's push, with the strength it uses for the tower's height and the block's floor, gets the block out
/// of every committed tower and into the floor trigger: a block that stops short would leave the turn hanging
/// until the turn timer runs out. Pushes follow one another in one match, as turns do, on low, middle and high floors.
/// </summary>
public class ComputerPushOutTests : IDisposable
{
    private readonly MatchWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_computers_push_gets_the_block_out_of_each_tower(int blockSet)
    {
        world.StartMatch(WState.EPlayMode.e1Pvs2P, blockSet);
        var tower = world.Manager.BlockSet!;
        var floors = tower.m_nFloorNum;
        var shotPower = WShotPower.ForFloors(floors);
        // Settled and, as a tower at rest does, asleep: the push must not meet more resistance for it.
        world.StepSeconds(3f);

        var pushes = new[] { (Floor: 2, Index: 0), (Floor: (floors + 1) / 2, Index: 1), (Floor: floors - 1, Index: 2) };
        foreach (var (floor, index) in pushes)
        {
            var block = WBlockChooser.FindBlock(tower.Transform, (3 * floor) - 2 + index)!;
            Assert.NotNull(block);
            var start = block.Transform.Position;
            var force = WShotPower.PushForce(shotPower, floor);
            block.GetComponent<Rigidbody>()!.AddForce(block.Transform.Forward * force, ForceMode.Force);

            var left = world.RunUntil(() => !block.IsAlive || block.IsDestroyRequested, 4f);

            Assert.True(left, $"set {blockSet}: the push of {force} on floor {floor} block {index} left it at {(block.IsAlive ? block.Transform.Position - start : default)} from its start");
            world.StepSeconds(2f);
        }
        Assert.All(tower.m_objTopBlocks, b => Assert.True(b!.IsAlive, $"set {blockSet}: a top block fell"));
        Assert.Empty(world.Errors);
    }
}
