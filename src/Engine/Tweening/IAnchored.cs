using System.Numerics;

namespace Engine.Tweening;

/// <summary>A UI rectangle whose position relative to its anchors a tween can move.</summary>
public interface IAnchored
{
    /// <summary>Position of the pivot relative to the anchors, in the parent's units.</summary>
    Vector2 AnchoredPosition { get; set; }

    /// <summary><see cref="AnchoredPosition"/> with the local depth as the third component.</summary>
    Vector3 AnchoredPosition3D { get; set; }
}
