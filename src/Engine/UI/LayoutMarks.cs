namespace Engine.UI;

/// <summary>
/// Keeps the UI's layout pass to what changed. A change that can move or resize a rectangle (a rectangle's own
/// setters, a grid's settings or its set of children, an object waking, a re-parenting, a new rectangle) marks its
/// transform, and its ancestors learn that something below them changed. The pass then walks only the marked paths
/// and lays out each marked transform with everything below it, since children are placed in their parent's rectangle.
/// </summary>
internal static class LayoutMarks
{
    [Flags]
    internal enum Mark : byte
    {
        None = 0,

        /// <summary>Lay out this transform and everything below it.</summary>
        Self = 1,

        /// <summary>Something below this transform is marked.</summary>
        Below = 2,
    }

    /// <summary>Marks <paramref name="t"/> for the next pass. The pass's own changes need none: it is laying them out.</summary>
    internal static void Changed(Transform t)
    {
        if (t.SceneObject.Runtime.UI.LayoutPass != 0)
            return;
        t.LayoutMark |= Mark.Self;
        // An ancestor marked Below has its own ancestors marked already.
        for (var p = t.Parent; p is not null && (p.LayoutMark & Mark.Below) == 0; p = p.Parent)
            p.LayoutMark |= Mark.Below;
    }

    /// <summary>
    /// <paramref name="t"/> changed in a way its parent's grid would place differently (its pivot, its position):
    /// marks the parent too when a grid places its children.
    /// </summary>
    internal static void ChangedInParent(Transform t)
    {
        if (t.Parent is { PlacesChildren: true } parent)
            Changed(parent);
    }

    /// <summary><paramref name="t"/> has a new parent: it is placed anew, and grids on either side lose or gain a child.</summary>
    internal static void Moved(Transform t, Transform? oldParent)
    {
        Changed(t);
        if (oldParent is { PlacesChildren: true })
            Changed(oldParent);
        ChangedInParent(t);
    }
}
