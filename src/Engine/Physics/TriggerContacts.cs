using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Jitter2 has no trigger volumes: this narrow-phase filter drops every contact that involves a trigger shape
/// (so nothing is pushed) and records the overlap instead. Overlaps are turned into enter events after the step,
/// on the main thread. The filter may run on Jitter2's worker threads, so recording takes a lock; contacts
/// between solid shapes pass without one.
/// </summary>
internal sealed class TriggerContacts : INarrowPhaseFilter
{
    // A body that wakes inside a volume is not tested in the step it wakes in; a pair counts as gone only once
    // it has been missing for more steps than that, so the wake-up is not taken for a new entry.
    private const int MissedStepsToLeave = 2;

    private readonly object gate = new();
    private readonly List<Overlap> seen = new();
    private readonly List<Overlap> inside = new();
    private int stamp;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var bodyA = shapeA.RigidBody.Tag as PhysicsBody;
        var bodyB = shapeB.RigidBody.Tag as PhysicsBody;
        var a = bodyA is { HasTriggers: true } ? bodyA.ColliderOf(shapeA) : null;
        var b = bodyB is { HasTriggers: true } ? bodyB.ColliderOf(shapeB) : null;
        var triggerA = a is { IsTrigger: true };
        var triggerB = b is { IsTrigger: true };
        if (!triggerA && !triggerB)
            return true;
        a ??= bodyA?.ColliderOf(shapeA);
        b ??= bodyB?.ColliderOf(shapeB);
        if (a is null || b is null)
            return false;
        lock (gate)
        {
            if (triggerA)
                seen.Add(new Overlap(a, b));
            if (triggerB)
                seen.Add(new Overlap(b, a));
        }
        return false;
    }

    /// <summary>
    /// Turns this step's overlaps into enter events: pairs not inside before are reported once. A pair whose
    /// bodies have gone to sleep stays inside (sleeping pairs are not tested).
    /// </summary>
    public void Collect(List<Overlap> entered)
    {
        entered.Clear();
        if (seen.Count == 0 && inside.Count == 0)
            return;
        stamp++;
        foreach (var pair in seen)
        {
            var index = IndexOf(pair.Trigger, pair.Other);
            if (index < 0)
            {
                inside.Add(pair with { Stamp = stamp });
                entered.Add(pair);
            }
            else
            {
                inside[index] = inside[index] with { Stamp = stamp };
            }
        }
        seen.Clear();
        for (var i = inside.Count - 1; i >= 0; i--)
        {
            if (stamp - inside[i].Stamp > MissedStepsToLeave && !Resting(inside[i]))
                inside.RemoveAt(i);
        }
    }

    /// <summary>Forgets every overlap of a collider that left the world, so that it enters afresh when it comes back.</summary>
    public void Forget(Collider collider)
    {
        inside.RemoveAll(p => ReferenceEquals(p.Trigger, collider) || ReferenceEquals(p.Other, collider));
        seen.RemoveAll(p => ReferenceEquals(p.Trigger, collider) || ReferenceEquals(p.Other, collider));
    }

    private static bool Resting(Overlap p) =>
        p.Trigger.Body is { } t && p.Other.Body is { } o && (t.IsStatic || t.IsSleeping) && (o.IsStatic || o.IsSleeping);

    private int IndexOf(Collider trigger, Collider other)
    {
        for (var i = 0; i < inside.Count; i++)
        {
            if (ReferenceEquals(inside[i].Trigger, trigger) && ReferenceEquals(inside[i].Other, other))
                return i;
        }
        return -1;
    }

    internal readonly record struct Overlap(Collider Trigger, Collider Other, int Stamp = 0);
}
