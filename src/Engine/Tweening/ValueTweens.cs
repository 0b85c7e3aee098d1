using System.Numerics;

namespace Engine.Tweening;

/// <summary>Alpha of a graphic, group or material.</summary>
internal sealed class AlphaTween(Tweener owner, IHasAlpha subject, float to, float duration)
    : PropertyTween<float>(owner, "Fade", duration, subject, to)
{
    protected override float Read() => subject.Alpha;

    protected override void Write(float value) => subject.Alpha = value;

    protected override float Lerp(float from, float to, float k) => from + (to - from) * k;

    protected override float Offset(float from, float by) => from + by;
}

/// <summary>Colour of a graphic or material, all four channels.</summary>
internal sealed class ColorTween(Tweener owner, IHasColor subject, Color to, float duration)
    : PropertyTween<Color>(owner, "Color", duration, subject, to)
{
    protected override Color Read() => subject.Color;

    protected override void Write(Color value) => subject.Color = value;

    protected override Color Lerp(Color from, Color to, float k) => Color.Lerp(from, to, k);

    protected override Color Offset(Color from, Color by) => new(from.R + by.R, from.G + by.G, from.B + by.B, from.A + by.A);
}

/// <summary>Which part of an anchored position a tween moves.</summary>
internal enum AnchorAxes
{
    XY,
    XYZ,
    X,
    Y,
}

/// <summary>Anchored position of a UI rectangle: the plane position, all three components, or one axis.</summary>
internal sealed class AnchorTween(Tweener owner, IAnchored subject, Vector3 to, float duration, AnchorAxes axes)
    : Vector3Tween(owner, "AnchorPos", duration, subject, to)
{
    protected override Vector3 Read() => subject.AnchoredPosition3D;

    protected override void Write(Vector3 value)
    {
        switch (axes)
        {
            case AnchorAxes.XYZ:
                subject.AnchoredPosition3D = value;
                break;
            case AnchorAxes.XY:
                subject.AnchoredPosition = new Vector2(value.X, value.Y);
                break;
            case AnchorAxes.X:
                subject.AnchoredPosition = subject.AnchoredPosition with { X = value.X };
                break;
            case AnchorAxes.Y:
                subject.AnchoredPosition = subject.AnchoredPosition with { Y = value.Y };
                break;
        }
    }
}

/// <summary>A plain number handed to a setter on every step.</summary>
internal sealed class FloatTween(Tweener owner, float from, float to, float duration, Action<float> setter)
    : PropertyTween<float>(owner, "Value", duration, null, to)
{
    protected override float Read() => from;

    protected override void Write(float value) => setter(value);

    protected override float Lerp(float a, float b, float k) => a + (b - a) * k;

    protected override float Offset(float a, float by) => a + by;
}

internal sealed class Vector2ValueTween(Tweener owner, Vector2 from, Vector2 to, float duration, Action<Vector2> setter)
    : PropertyTween<Vector2>(owner, "Value", duration, null, to)
{
    protected override Vector2 Read() => from;

    protected override void Write(Vector2 value) => setter(value);

    protected override Vector2 Lerp(Vector2 a, Vector2 b, float k) => a + (b - a) * k;

    protected override Vector2 Offset(Vector2 a, Vector2 by) => a + by;
}

internal sealed class Vector3ValueTween(Tweener owner, Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
    : Vector3Tween(owner, "Value", duration, null, to)
{
    protected override Vector3 Read() => from;

    protected override void Write(Vector3 value) => setter(value);
}
