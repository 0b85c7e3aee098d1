using System.Numerics;

namespace Engine.Tweening;

/// <summary>A tween of a <see cref="Vector3"/>: each component moves straight, a relative tween adds componentwise.</summary>
internal abstract class Vector3Tween(Tweener owner, string kind, float duration, object? subject, Vector3 to)
    : PropertyTween<Vector3>(owner, kind, duration, subject, to)
{
    protected sealed override Vector3 Lerp(Vector3 from, Vector3 to, float k) => from + (to - from) * k;

    protected sealed override Vector3 Offset(Vector3 from, Vector3 by) => from + by;
}
