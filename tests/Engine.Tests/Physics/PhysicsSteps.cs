using System.Numerics;

namespace Engine.Tests.Physics;

internal static class PhysicsSteps
{
    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public static void RunPhysicsSeconds(this TestWorld w, float seconds)
    {
        var steps = (int)MathF.Round(seconds / Clock.FixedDeltaTime);
        for (var i = 0; i < steps; i++)
            w.Runtime.Step(Clock.FixedDeltaTime);
    }

    public static void RunPhysicsSteps(this TestWorld w, int steps)
    {
        for (var i = 0; i < steps; i++)
            w.Runtime.Step(Clock.FixedDeltaTime);
    }

    public static Vector3[] Positions(IEnumerable<SceneObject> objects) => objects.Select(o => o.Transform.Position).ToArray();

    /// <summary>Sum of the distances each object has moved since <paramref name="before"/>.</summary>
    public static float TotalMovement(IReadOnlyList<SceneObject> objects, Vector3[] before) =>
        objects.Select((o, i) => Vector3.Distance(o.Transform.Position, before[i])).Sum();
}
