using System.Numerics;

namespace Engine.Tweening;

/// <summary>World or local position of a transform.</summary>
internal sealed class PositionTween(Tweener owner, Transform transform, Vector3 to, float duration, bool local)
    : Vector3Tween(owner, local ? "MoveLocal" : "Move", duration, transform, to)
{
    protected override Vector3 Read() => local ? transform.LocalPosition : transform.Position;

    protected override void Write(Vector3 value)
    {
        if (local)
            transform.LocalPosition = value;
        else
            transform.Position = value;
    }
}

/// <summary>Local scale of a transform.</summary>
internal sealed class ScaleTween(Tweener owner, Transform transform, Vector3 to, float duration)
    : Vector3Tween(owner, "Scale", duration, transform, to)
{
    protected override Vector3 Read() => transform.LocalScale;

    protected override void Write(Vector3 value) => transform.LocalScale = value;
}

/// <summary>
/// World or local rotation as Euler degrees, each angle interpolated as a plain number: no shortest-way wrap,
/// so a target 360 degrees away makes a full turn.
/// </summary>
internal sealed class EulerRotationTween(Tweener owner, Transform transform, Vector3 to, float duration, bool local)
    : Vector3Tween(owner, local ? "RotateLocal" : "Rotate", duration, transform, to)
{
    protected override Vector3 Read() => local ? transform.LocalEulerAngles : transform.EulerAngles;

    protected override void Write(Vector3 value)
    {
        var q = EulerMath.FromEuler(value);
        if (local)
            transform.LocalRotation = q;
        else
            transform.Rotation = q;
    }
}

/// <summary>World rotation along the shortest arc to a quaternion.</summary>
internal sealed class QuaternionRotationTween(Tweener owner, Transform transform, Quaternion to, float duration)
    : PropertyTween<Quaternion>(owner, "Rotate", duration, transform, to)
{
    protected override Quaternion Read() => transform.Rotation;

    protected override void Write(Quaternion value) => transform.Rotation = value;

    protected override Quaternion Lerp(Quaternion from, Quaternion to, float k) => Quaternion.Slerp(from, to, k);

    // Relative: turn by the given rotation about the object's own axes.
    protected override Quaternion Offset(Quaternion from, Quaternion by) => Quaternion.Normalize(from * by);
}
