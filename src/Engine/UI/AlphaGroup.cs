namespace Engine.UI;

/// <summary>
/// Group-alpha: its alpha multiplies the alpha of every graphic below it; its pointer-blocking flag switches
/// pointer handling for the whole subtree off (events pass through to what lies below) and on.
/// </summary>
public sealed class AlphaGroup : Component, IHasAlpha
{
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether graphics below this group can be hit by the pointer.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Whether controls below this group react to input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Stops the alpha, blocking and interactable values of groups further up from applying below this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the drawing and the pointer hits of everything below it to its own rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}
