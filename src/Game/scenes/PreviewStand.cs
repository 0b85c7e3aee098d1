using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The stand under the tower-choice preview: a template brought in here is a showpiece, so its bodies are held
/// still (kinematic: they follow the turning stand instead of falling) and taken out of the physics world
/// altogether (colliders and bodies disabled: nothing touches a showpiece, and the turning stand would otherwise
/// move every block's body every frame). The stand scales so that short and tall towers both fill the view.
/// The tower's base stays where it is.
/// </summary>
public class PreviewStand : Component
{
    /// <summary>World height the tallest tower may reach.</summary>
    public float maxHeight = 9f;

    /// <summary>Widest footprint the stand holds.</summary>
    public float maxWidth = 4.4f;

    /// <summary>Largest enlargement for short towers.</summary>
    public float maxScale = 1.2f;

    private SceneObject? fitted;

    protected override void LateUpdate()
    {
        var tower = Transform.ChildCount > 0 ? Transform.GetChild(Transform.ChildCount - 1).SceneObject : null;
        if (!EngineObject.Alive(tower) || tower == fitted)
            return;
        fitted = tower;
        foreach (var body in tower.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Enabled = false;
        }
        foreach (var collider in tower.GetComponentsInChildren<Collider>(includeInactive: true))
            collider.Enabled = false;
        Transform.LocalScale = Vector3.One;
        var size = Size(tower);
        if (size.Y <= 0f)
            return;
        var width = MathF.Max(size.X, size.Z);
        var k = MathF.Min(maxHeight / size.Y, maxScale);
        if (width > 0f)
            k = MathF.Min(k, maxWidth / width);
        Transform.LocalScale = new Vector3(k);
    }

    /// <summary>The extent of the renderers under <paramref name="tower"/>, unturned (the template's own axes).</summary>
    private static Vector3 Size(SceneObject tower)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toTower = Matrix4x4.Invert(tower.Transform.LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
        foreach (var renderer in tower.GetComponentsInChildren<MeshRenderer>())
        {
            var bounds = renderer.Mesh.LocalBounds.Transformed(renderer.Transform.LocalToWorld * toTower);
            min = Vector3.Min(min, bounds.Min);
            max = Vector3.Max(max, bounds.Max);
        }
        return max.Y > min.Y ? max - min : Vector3.Zero;
    }
}
