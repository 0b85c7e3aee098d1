/*
 * Lays out four lettered tiles, four drop zones and a fail bin on one board, and shows which tile
 * each zone holds. Build makes the zones and the bin before the tiles, because each tile is given
 * both as arrays. The drag callbacks go through Say, which sets the status, reads every zone's
 * FillRect again and passes the text on to report. Centred places tiles, frames and zones from
 * centre points measured from the top-left corner.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tovik.Widgets;
using Velkor.UI;
using Image = Engine.UI.Image;

namespace Tovik.Framework;

/// <summary>
/// A drag-and-drop board: tiles in a tray, four success zones (replaceable and locked, by distance and by overlap)
/// and a fail zone. Tiles and zones are siblings on one board, so the overlap test matches what is seen; overlap
/// zones are tile-sized for the same reason, with a larger frame drawn around them.
/// </summary>
public static class UiKitDragPage
{
    public const string Title = "Drag and drop";

    /// <summary>Tile and zone centres from the page's top-left corner (x right, y down).</summary>
    public static readonly Vector2[] TileCentres = [new(62, 100), new(166, 100), new(270, 100), new(374, 100)];

    /// <summary>
    /// Name serves as the object name and in the reports; Centre is the middle of the frame, while
    /// the drop area itself sits 10 lower.
    /// </summary>
    public static readonly (string Name, string Caption, DropZoneType Type, DropCheckType Check, Vector2 Centre)[] Zones =
    [
        ("Replaceable", "Replaceable · distance", DropZoneType.Replaceable, DropCheckType.Distance, new(95, 250)),
        ("Locked", "Locked · distance", DropZoneType.NotReplaceable, DropCheckType.Distance, new(265, 250)),
        ("OverlapSwap", "Replaceable · overlap", DropZoneType.Replaceable, DropCheckType.Overlap, new(435, 250)),
        ("OverlapLock", "Locked · overlap", DropZoneType.NotReplaceable, DropCheckType.Overlap, new(605, 250)),
    ];

    public static readonly Vector2 BinCentre = new(830, 250);

    internal static void Build(WidgetKit kit, RectTransform area, Action<string> report)
    {
        var board = kit.Node("Board", area.Transform, 0, 0, UiKitLook.PageWidth, UiKitLook.PageHeight);
        var t = board.Transform;
        UiKitLook.KitLabel(kit, "TrayTitle", t, 0, 0, 600, 30, "Drag a tile onto a zone  ·  타일을 칸에 끌어 놓으세요", 19, Theme.Muted);
        kit.Box("Tray", t, 10, 48, 420, 104, Theme.Inset, radius: 14).RaycastTarget = false;
        var status = UiKitLook.KitLabel(kit, "Status", t, 0, 360, 980, 30, "No drop yet.", 20, Theme.Text);
        var holding = UiKitLook.KitLabel(kit, "Holding", t, 0, 396, 980, 28, "", 18, Theme.Muted);

        var zones = new List<UIDropzone>();
        foreach (var (name, caption, type, check, centre) in Zones)
        {
            // The colour follows the replace rule alone; how a drop is checked shows only in the
            // caption and the size.
            var frameColor = type == DropZoneType.NotReplaceable ? UiKitLook.ZoneLocked : UiKitLook.ZoneOpen;
            var frame = Centred(kit, "Frame " + name, t, centre, new Vector2(UiKitLook.ZoneSize + 30, UiKitLook.ZoneSize + 30));
            var image = frame.SceneObject.AddComponent<Image>();
            image.Color = frameColor;
            image.CornerRadius = 16;
            image.OutlineWidth = 2;
            image.OutlineColor = Theme.Edge;
            // The frame is mere decoration and must not catch the pointer in place of a tile.
            image.RaycastTarget = false;
            UiKitLook.KitLabel(kit, "Caption", frame.Transform, 4, 4, UiKitLook.ZoneSize + 22, 24, caption, 14, Theme.Muted, TextAnchor.UpperCenter);
            // A single number fills both axes, so each zone is square: tile-sized for overlap, 20
            // less than ZoneSize for distance.
            var size = check == DropCheckType.Overlap ? new Vector2(UiKitLook.TileSize) : new Vector2(UiKitLook.ZoneSize - 20);
            // With y running down, the offset lowers the drop area, from 250 to 260 for these
            // zones, which leaves room for the caption at the top of the frame.
            var zoneRect = Centred(kit, name, t, centre + new Vector2(0, 10), size);
            var slot = zoneRect.SceneObject.AddComponent<Image>();
            slot.Color = Theme.Inset;
            slot.CornerRadius = 12;
            slot.RaycastTarget = false;
            var zone = zoneRect.SceneObject.AddComponent<UIDropzone>();
            zone.obj_DropZoneType = type;
            zone.obj_checkType = check;
            zone.fCheckDistance = UiKitLook.DistanceRadius;
            // FillRect is read when the listener runs, so the report names what the zone holds at
            // that moment, or "nothing".
            zone.AddDropListener(() => report($"zone {name} now holds {zone.FillRect?.Name ?? "nothing"}"));
            zones.Add(zone);
        }

        var binFrame = Centred(kit, "Bin", t, BinCentre, new Vector2(220, UiKitLook.ZoneSize + 30));
        var binImage = binFrame.SceneObject.AddComponent<Image>();
        binImage.Color = UiKitLook.ZoneFail;
        binImage.CornerRadius = 16;
        binImage.RaycastTarget = false;
        UiKitLook.KitLabel(kit, "Caption", binFrame.Transform, 0, 0, 220, UiKitLook.ZoneSize + 30, "Fail zone · 실패 칸\n(distance 100)", 17, Theme.Muted, TextAnchor.MiddleCenter);
        var bin = binFrame.SceneObject.AddComponent<UIDropzone>();
        // Keep this in step with the caption above, which prints the same distance.
        bin.fCheckDistance = 100;

        var tiles = new List<UIDragBehaviour>();
        // The index picks the centre, the colour and the letter (0 gives A), so TileColors needs
        // at least as many entries as TileCentres.
        for (var i = 0; i < TileCentres.Length; i++)
        {
            var letter = ((char)('A' + i)).ToString();
            var rt = Centred(kit, "Tile" + letter, t, TileCentres[i], new Vector2(UiKitLook.TileSize));
            var item = rt.SceneObject.AddComponent<UIDragBehaviour>();
            // The image is fetched, not added: the code counts on one being there once
            // UIDragBehaviour is on the object.
            var image = item.GetComponent<Image>()!;
            image.Color = UiKitLook.TileColors[i];
            image.CornerRadius = 14;
            image.ShadowSize = 8;
            UiKitLook.KitLabel(kit, "Letter", rt.Transform, 0, 0, UiKitLook.TileSize, UiKitLook.TileSize, letter, 34, Theme.Ink, TextAnchor.MiddleCenter).Bold = true;
            // Copied once the zone list is complete; a zone added to the list later would not
            // reach the tiles.
            item.arr_successZones = zones.ToArray();
            item.arr_failZones = [bin];
            item.Index = i;
            // The three callbacks are for the start of a drag, an accepted drop and a refused one.
            // In the last, a null zone means that the tile was let go outside the fail zone too.
            item.SetListener(
                () => status.Value = $"Dragging {letter}…",
                zone => Say($"{letter} dropped in {zone?.Name}"),
                zone => Say(zone is null ? $"{letter} refused: back to the tray" : $"{letter} refused over the fail zone {zone.Name}: back to the tray"));
            tiles.Add(item);
        }

        // Rebuilds the whole holding line each time, since a single drop can change more than one
        // zone, as when a tile moves from one to another.
        void Say(string text)
        {
            status.Value = text;
            holding.Value = string.Join("   ·   ", zones.Select(z => $"{z.Name}: {z.FillRect?.Name ?? "-"}"));
            report(text);
        }

        var reset = UiKitLook.KitButton(kit, "ResetTiles", t, 480, 60, 200, 60, "Reset tiles", Theme.Blue);
        reset.AddClickListener(() =>
        {
            // Every tile is sent back before Say runs, so the holding line is read after the last
            // move.
            foreach (var tile in tiles)
                tile.MoveToOrinPosition(true);
            Say("All tiles sent home.");
        });
    }

    /// <summary>
    /// Anchors to the parent's top-left corner with the pivot in the middle. The anchored y axis
    /// runs up, so y is negated: a centre of (62, 100) becomes (62, -100).
    /// </summary>
    private static RectTransform Centred(WidgetKit kit, string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var rt = kit.Node(name, parent, 0, 0, size.X, size.Y);
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(centre.X, -centre.Y), size);
        return rt;
    }
}
