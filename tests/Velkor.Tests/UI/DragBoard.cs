using System.Numerics;
using Engine;
using Engine.Tests.UI;
using Engine.UI;
using Velkor.UI;
using Image = Engine.UI.Image;

namespace Velkor.Tests.UI;

/// <summary>
/// A board filling the screen with its origin at the screen centre: an anchored position (x, y) on it is the
/// screen point <see cref="UiFixture.Center"/>(x, y). Items and zones are siblings on the board.
/// </summary>
internal sealed class DragBoard : IDisposable
{
    public DragBoard()
    {
        Ui = new UiFixture();
        Board = Ui.Element("Board", Vector2.Zero, new Vector2(1280, 720));
    }

    public UiFixture Ui { get; }

    public RectTransform Board { get; }

    public Runtime Runtime => Ui.Runtime;

    public List<string> Events { get; } = new();

    public UIDropzone Zone(string name, Vector2 at, Vector2 size, DropZoneType type = DropZoneType.Replaceable, DropCheckType check = DropCheckType.Distance, float distance = 60)
    {
        var rt = Ui.Element(name, at, size, Board);
        rt.SceneObject.AddComponent<Image>().RaycastTarget = false;
        var zone = rt.SceneObject.AddComponent<UIDropzone>();
        zone.obj_DropZoneType = type;
        zone.obj_checkType = check;
        zone.fCheckDistance = distance;
        zone.AddDropListener(() => Events.Add("dropped " + name));
        return zone;
    }

    public UIDragBehaviour Item(string name, Vector2 at, params UIDropzone[] successZones)
    {
        var rt = Ui.Element(name, at, new Vector2(80, 80), Board);
        var item = rt.SceneObject.AddComponent<UIDragBehaviour>();
        item.arr_successZones = successZones;
        item.obj_beginDrag!.AddListener(() => Events.Add("begin " + name));
        item.obj_success!.AddListener(z => Events.Add($"success {name} {z?.Name ?? "none"}"));
        item.obj_fail!.AddListener(z => Events.Add($"fail {name} {z?.Name ?? "none"}"));
        return item;
    }

    public static Vector2 Screen(Vector2 boardPoint) => UiFixture.Center(boardPoint.X, boardPoint.Y);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames and stops before releasing.</summary>
    public void DragWithoutRelease(Vector2 from, Vector2 to)
    {
        Ui.Press(Screen(from));
        Ui.DragTo(Screen(from), Screen(to), 6);
    }

    public void Drag(Vector2 from, Vector2 to)
    {
        DragWithoutRelease(from, to);
        Ui.Release(Screen(to));
    }

    /// <summary>Steps until no tween runs (at most two seconds).</summary>
    public void Settle()
    {
        Ui.World.Host.RunUntil(() => Runtime.Tweens.Count == 0, 120);
        Ui.World.Step();
    }

    public void Dispose() => Ui.Dispose();
}
