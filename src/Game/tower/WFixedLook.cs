using Engine;
using Engine.Rendering;

/// <summary>
/// Fixed blocks (tagged "FixBlock": never picked, never pushed by a hand) must not pass for ordinary ones: they are
/// drawn in a cold slate tone with deep edges, so a player sees at a glance which blocks the hand cannot take.
/// </summary>
public static class WFixedLook
{
    public static readonly Color Tint = new(0.46f, 0.52f, 0.62f);

    public const float EdgeDarkening = 0.75f;

    /// <summary>Gives every fixed block under <paramref name="tower"/> its own material in the fixed look; returns how many.</summary>
    public static int Apply(SceneObject tower)
    {
        var count = 0;
        foreach (var child in tower.Transform.Children)
        {
            var block = child.SceneObject;
            if (!block.CompareTag(WBlockDrag.FixedTag) || block.GetComponent<MeshRenderer>() is not { } renderer)
                continue;
            var material = renderer.Material;
            material.Color = Tint;
            material.EdgeDarkening = EdgeDarkening;
            material.Specular = 0.05f;
            count++;
        }
        return count;
    }
}
