using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The stand under the tower-choice preview: a template brought in here is a showpiece, so its bodies are held
/// still (kinematic: they follow the turning stand instead of falling), and the stand scales so that short and
/// tall towers both fill the view. The tower's base stays where it is.
/// </summary>
public class PreviewStand : Component
{
    /// <summary>World height the tallest tower may reach.</summary>
    public float maxHeight = 9f;

    /// <summary>Largest enlargement for short towers.</summary>
    public float maxScale = 1.6f;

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
        }
        Transform.LocalScale = Vector3.One;
        var height = Height(tower);
        if (height <= 0f)
            return;
        Transform.LocalScale = new Vector3(MathF.Min(maxHeight / height, maxScale));
    }

    /// <summary>The vertical extent of the renderers under <paramref name="tower"/>.</summary>
    private static float Height(SceneObject tower)
    {
        var min = float.MaxValue;
        var max = float.MinValue;
        foreach (var renderer in tower.GetComponentsInChildren<MeshRenderer>())
        {
            var bounds = renderer.WorldBounds;
            min = MathF.Min(min, bounds.Min.Y);
            max = MathF.Max(max, bounds.Max.Y);
        }
        return max > min ? max - min : 0f;
    }
}
