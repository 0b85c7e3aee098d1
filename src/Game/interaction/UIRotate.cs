using System.Numerics;
using Engine;

/// <summary>Spins a UI element about its own forward axis while its parent is switched on (a busy indicator).</summary>
public class UIRotate : Component
{
    public float speed;

    protected override void Update()
    {
        // The parent's own flag decides, not whether its ancestors are on.
        var parent = Transform.Parent;
        if (parent is null || !parent.SceneObject.ActiveSelf)
            return;
        Transform.Rotate(new Vector3(0f, 0f, speed * Time.DeltaTime));
    }
}
