namespace Tovik.Framework;

/// <summary>
/// One service area of the "Framework" scene: a tab with its buttons and labels. A new area is a subclass in its
/// own file, added to <see cref="FrameworkPages.All"/>.
/// </summary>
public abstract class FrameworkPage
{
    /// <summary>The tab's caption.</summary>
    public abstract string Title { get; }

    /// <summary>Places the page's buttons and labels; runs once while the scene is built.</summary>
    public abstract void Build(FrameworkPageKit kit);

    /// <summary>Parts this page adds to the state line at the bottom of the screen, read every frame.</summary>
    public virtual IEnumerable<string> StateParts(FrameworkBoard board) => [];
}
