namespace Game.Tests.Computer;

public class ShotPowerTests
{
    [Theory]
    [InlineData(0, 4000)]
    [InlineData(6, 4000)]
    [InlineData(7, 4400)]
    [InlineData(10, 5000)]
    [InlineData(15, 6000)]
    [InlineData(16, 4000)]
    [InlineData(18, 4000)]
    public void Strength_follows_the_tower_height(int floors, int expected)
    {
        Assert.Equal(expected, WShotPower.ForFloors(floors));
    }

    [Theory]
    [InlineData(10, 2, 4800f)]
    [InlineData(10, 9, 4100f)]
    [InlineData(18, 17, 2300f)]
    [InlineData(5, 4, 3600f)]
    public void Force_drops_by_100_a_floor(int floors, int blockFloor, float expected)
    {
        Assert.Equal(expected, WShotPower.PushForce(WShotPower.ForFloors(floors), blockFloor));
    }
}
