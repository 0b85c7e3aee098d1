/*
 * Gives UI tests a canvas in a headless world and plays the pointer for them. Element and Add
 * build the objects under test; MoveTo, Press, Release and DragTo script the input and then run
 * frames, so their effects can be checked as soon as they return. A drag is Press, DragTo, then
 * Release, and a PointerRecorder on an element shows which events arrived. Disposing the fixture
 * disposes its world.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless world with one overlay canvas and helpers to place elements and move the pointer.</summary>
public sealed class UiFixture : IDisposable
{
    /// <summary>
    /// Center is worked out for the default 1280 x 720, so a test with another size needs its own
    /// points.
    /// </summary>
    public UiFixture(int width = 1280, int height = 720, float frameTime = Engine.Hosting.HeadlessHost.DefaultFrameTime, string? language = null)
    {
        World = new TestWorld(language: language, frameTime: frameTime);
        // Done before the canvas is made, so that the canvas never sees the screen at another
        // size.
        World.Runtime.Screen.Resize(width, height);
        Canvas = World.Runtime.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public TestWorld World { get; }

    public Runtime Runtime => World.Runtime;

    public Canvas Canvas { get; }

    /// <summary>
    /// Without a parent the element goes directly under the canvas. Anchor and pivot fall back to
    /// the middle, so an anchoredPosition of zero puts it at the parent's centre.
    /// </summary>
    public RectTransform Element(string name, Vector2 anchoredPosition, Vector2 size, RectTransform? parent = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rt = Runtime.CreateObject(name, (parent ?? Canvas.RectTransform).Transform).AddComponent<RectTransform>();
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.Set(a, a, pivot ?? new Vector2(0.5f, 0.5f), anchoredPosition, size);
        return rt;
    }

    public T Add<T>(string name, Vector2 anchoredPosition, Vector2 size, RectTransform? parent = null)
        where T : Component, new()
    {
        var rt = Element(name, anchoredPosition, size, parent);
        return rt.SceneObject.AddComponent<T>();
    }

    /// <summary>Screen point of a reference-unit offset from the screen centre (the canvas scales 1:1 at 1280 x 720).</summary>
    public static Vector2 Center(float dx = 0, float dy = 0) => new(640 + dx, 360 + dy);

    public void MoveTo(Vector2 p, int frames = 1)
    {
        World.Input.MovePointer(p);
        World.Step(frames);
    }

    public void Press(Vector2 p)
    {
        // The pointer moves before the button goes down, and one frame takes in both, so the press
        // lands at p without a separate move.
        World.Input.MovePointer(p);
        World.Input.PressButton(0);
        World.Step();
    }

    public void Release(Vector2 p)
    {
        World.Input.MovePointer(p);
        World.Input.ReleaseButton(0);
        World.Step();
    }

    /// <summary>Moves from the current position to <paramref name="to"/> in equal steps, one frame each.</summary>
    public void DragTo(Vector2 from, Vector2 to, int steps)
    {
        // Counting from 1 leaves out the start point, where the pointer should already be. From x
        // = 0 to 100 in 4 steps it visits 25, 50, 75 and 100.
        for (var i = 1; i <= steps; i++)
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Records every pointer event it receives, with the position and movement of each.</summary>
public sealed class PointerRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Filled by the three drag handlers alone, so its indexes do not match those of Events, which
    /// also holds enter, exit, down, up and click.
    /// </summary>
    public List<(string Kind, Vector2 Position, Vector2 Delta)> Moves { get; } = new();

    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");

    public void OnPointerExit(PointerEventData e) => Events.Add("exit");

    public void OnPointerDown(PointerEventData e) => Events.Add("down");

    public void OnPointerUp(PointerEventData e) => Events.Add("up");

    public void OnPointerClick(PointerEventData e) => Events.Add("click");

    public void OnBeginDrag(PointerEventData e) => Record("begin", e);

    public void OnDrag(PointerEventData e) => Record("drag", e);

    public void OnEndDrag(PointerEventData e) => Record("end", e);

    private void Record(string kind, PointerEventData e)
    {
        Events.Add(kind);
        Moves.Add((kind, e.Position, e.Delta));
    }
}
