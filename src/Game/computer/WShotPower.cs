/// <summary>How hard the computer pushes: a base strength from the tower's height, a little less for each floor up.</summary>
public static class WShotPower
{
    /// <summary>Base strength: 200 per floor on top of 3000 for towers of 7 to 15 floors, 4000 for any other height.</summary>
    public static int ForFloors(int floorNum) => floorNum is >= 7 and <= 15 ? floorNum * 200 + 3000 : 4000;

    /// <summary>The force for a block on <paramref name="blockFloor"/>: higher blocks carry less weight above them.</summary>
    public static float PushForce(int shotPower, int blockFloor) => shotPower - 100 * blockFloor;
}
