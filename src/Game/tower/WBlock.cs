using Engine;
using Engine.Assets;

/// <summary>One tower block's data: its floor and its shape. No behaviour.</summary>
public class WBlock : Component
{
    public enum BlockType
    {
        eCube = 0,
        eCylinder = 1,
    }

    /// <summary>Floor, from 1 at the bottom to the tower's floor count.</summary>
    public int floor;

    /// <summary>Shape; chooses the overlay mesh laid over a chosen block.</summary>
    public BlockType blockType;

    protected override void ReadFields(TemplateFields fields)
    {
        floor = fields.Int("floor", floor, 1, WBlockSet.MaxFloors);
        blockType = fields.Enum("blockType", blockType);
    }
}
