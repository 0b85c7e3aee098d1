using System.Numerics;
using Engine;
using Engine.UI;

namespace Velkor.UI;

/// <summary>
/// The base of a table view cell: the row it shows, its height and its top and bottom edges in the content's space
/// (anchored positions, y up, rows running into negative y). A concrete cell fills itself from a row.
/// </summary>
public abstract class UITableViewCell<T> : Component
{
    /// <summary>The row shown; may lie outside the data while the cell is hidden.</summary>
    public int Index { get; set; }

    public RectTransform CachedRectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The rectangle's height; writing it keeps the width.</summary>
    public float Height
    {
        get => CachedRectTransform.Rect.Height;
        set => CachedRectTransform.SetSizeWithCurrentAnchors(1, value);
    }

    /// <summary>The point on the top edge above the pivot; writing it places the cell so its top edge lands there (x from the value).</summary>
    public Vector2 Top
    {
        get
        {
            var rt = CachedRectTransform;
            return rt.AnchoredPosition + new Vector2(0, rt.Rect.YMax);
        }
        set
        {
            var rt = CachedRectTransform;
            rt.AnchoredPosition = value - new Vector2(0, rt.Rect.YMax);
        }
    }

    /// <summary>As <see cref="Top"/> for the bottom edge.</summary>
    public Vector2 Bottom
    {
        get
        {
            var rt = CachedRectTransform;
            return rt.AnchoredPosition + new Vector2(0, rt.Rect.YMin);
        }
        set
        {
            var rt = CachedRectTransform;
            rt.AnchoredPosition = value - new Vector2(0, rt.Rect.YMin);
        }
    }

    protected override void RequireComponents(RequiredComponents required) => required.Add<RectTransform>();

    /// <summary>Fills the cell from its row.</summary>
    public abstract void UpdateContent(T itemData);
}
