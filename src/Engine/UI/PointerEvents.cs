using System.Numerics;

namespace Engine.UI;

/// <summary>What the UI system knows about the pointer when it delivers an event.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen position in pixels, origin bottom-left, Y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Pointer movement since the previous event update (one a frame).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The camera of the canvas that was pressed; none for an overlay canvas.</summary>
    public IUiCamera? PressEventCamera { get; internal set; }

    /// <summary>The mouse button of the press (the primary pointer is 0).</summary>
    public int Button { get; internal set; }

    /// <summary>Wheel steps this frame; positive Y scrolls up.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost ray-cast target under the pointer, if any.</summary>
    public Graphic? CurrentRaycast { get; internal set; }

    /// <summary>The object the pointer is over (the hit graphic's object).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press: the nearest handler of down (or click) events.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object hit at the press, whether or not it handles it.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that will receive drag events for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object a release over the same handler would click.</summary>
    public SceneObject? PointerClick { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>Whether the drag waits for the pointer to travel the drag threshold; a potential-drag handler may clear it.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>False once a drag has taken the press away from its object.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Clicks so far on the same object in quick succession (1 for a single click).</summary>
    public int ClickCount { get; internal set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0;
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Told at the press that a drag may follow; may switch the drag threshold off.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The mouse wheel over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
