/*
 * Hands out cards from an object pool and posts events to listener chips, printing the state of
 * both. Build makes an inactive template card, gives it to an ObjectPoolingManager as two pools,
 * one of PoolSize copies and one of size zero, and wires the spawn buttons to it. Chips register
 * with the EventManager for both navigation kinds; Post sends a kind and counts the chips whose
 * Fresh flag was raised by OnEvent. Destroyed chips stay in the chips list, so numbers are not
 * reused and StateParts can count the gone ones.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tovik.Widgets;
using Velkor.EventSystem;
using Velkor.ObjectPooling;

namespace Tovik.Framework;

/// <summary>
/// The object pool (a pool of three cards of the page's own, handed out in turn) and the event manager (listener
/// chips that hear the camera-navigation kinds).
/// </summary>
internal sealed class PoolEventsPage : FrameworkPage
{
    public const string PoolTag = "Card";
    /// <summary>
    /// A tag the pool manager knows but has no copies for, unlike the unknown tag of the button
    /// before it.
    /// </summary>
    public const string EmptyTag = "Empty";
    public const int PoolSize = 3;
    private const float CardWidth = 130;
    private const float CardHeight = 56;
    /// <summary>
    /// One card width of 130 plus a gap of 20.
    /// </summary>
    private const float CardStep = 150;
    /// <summary>
    /// More places than the pool has copies, so a reused card turns up in a new place instead of on
    /// its old one.
    /// </summary>
    private const int Slots = 6;
    private const float ChipWidth = 150;
    private const float ChipHeight = 44;

    /// <summary>
    /// In the order they were added; destroyed chips are not taken out, so test IsAlive before
    /// using an entry's object.
    /// </summary>
    private readonly List<ChipListener> chips = new();
    private ObjectPoolingManager? pool;
    private RectTransform? lane;
    private RectTransform? chipRow;
    private Text? poolLabel;
    private Text? eventLabel;
    /// <summary>
    /// Counts the requests for the PoolTag pool, including those that gave no card, and picks the
    /// next place in the lane.
    /// </summary>
    private int spawns;

    public override string Title => "Pool & events";

    public override void Build(FrameworkPageKit kit)
    {
        var runtime = kit.Runtime;
        kit.Section("Object pool  ·  오브젝트 풀");
        kit.Button("Spawn a card", () =>
        {
            // NextSlot reads spawns before it is raised, so the first card goes to slot 0.
            var card = pool?.SpawnFromPool(PoolTag, NextSlot(), Quaternion.Identity);
            spawns++;
            kit.Board.Report(card is null ? "spawn gave none" : $"spawned {card.GetComponent<PoolCard>()?.Letter} (spawn {spawns})");
        }, Theme.Accent);
        kit.Button("Spawn an unknown tag", () =>
        {
            var none = pool?.SpawnFromPool("Nothing", Vector3.Zero, Quaternion.Identity);
            kit.Board.Report(none is null ? "unknown tag: none (see the log)" : "unexpected copy");
        });
        kit.Button("Spawn from an empty pool", () =>
        {
            var none = pool?.SpawnFromPool(EmptyTag, Vector3.Zero, Quaternion.Identity);
            kit.Board.Report(none is null ? "size 0 pool: none (see the log)" : "unexpected copy");
        });
        lane = kit.Area("Pool lane", CardHeight + 12);
        kit.Box("Lane", lane.Transform, 0, 0, FrameworkPageKit.Width, CardHeight + 12).RaycastTarget = false;
        poolLabel = kit.Label("", Theme.Muted);

        // The card every copy is made from: kept inactive, outside the pool's own object.
        var template = kit.Box("PoolCard", kit.Root.Transform, 0, 0, CardWidth, CardHeight);
        template.Color = Theme.Blue;
        template.RaycastTarget = false;
        var caption = new WidgetKit(runtime).Label("Caption", template.Transform, 0, 0, CardWidth, CardHeight, "", 20, TextAnchor.MiddleCenter, bold: true);
        // The label has to be set on the template, because OnCloned finds a copy's own caption by
        // mapping this reference.
        template.SceneObject.AddComponent<PoolCard>(c => c.label = caption);
        template.SceneObject.SetActive(false);

        var holder = new WidgetKit(runtime).Node("ObjectPoolingManager", lane.Transform, 0, 0, FrameworkPageKit.Width, CardHeight + 12);
        // Both pools share the template and differ in tag and size, so the second one gives
        // nothing for want of copies, not of a template.
        pool = holder.SceneObject.AddComponent<ObjectPoolingManager>(p => p.list_Pools =
        [
            new Pool { tag = PoolTag, template = template.SceneObject, size = PoolSize },
            new Pool { tag = EmptyTag, template = template.SceneObject, size = 0 },
        ]);

        kit.Section("Event manager  ·  이벤트 매니저");
        kit.Button("Add a listener", () =>
        {
            // chipRow is assigned further down in Build; the lambda reads the field when it is
            // clicked, not when it is made.
            if (EventManager.Instance is not { } events || chipRow is null)
                return;
            // Places step by 160 and wrap after six: the third chip (Count 2) stands at x 320, the
            // seventh (Count 6) at 0 again. Destroyed chips still count.
            var chip = kit.Box("Listener", chipRow.Transform, chips.Count % 6 * (ChipWidth + 10), 0, ChipWidth, ChipHeight);
            chip.RaycastTarget = false;
            var text = new WidgetKit(runtime).Label("Heard", chip.Transform, 0, 0, ChipWidth, ChipHeight, "", 17, TextAnchor.MiddleCenter);
            var listener = chip.SceneObject.AddComponent<ChipListener>(l => l.label = text);
            // Taken before the chip joins the list, so numbers start at 1.
            listener.Number = chips.Count + 1;
            // Fills the label before any event has come: "#1  heard - ×0".
            listener.Show();
            chips.Add(listener);
            events.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON, listener);
            events.AddListener(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_OFF, listener);
            kit.Board.Report($"listener {listener.Number} added for both kinds");
        }, Theme.Accent);
        kit.Button("Post navigation ON", () => Post(kit, EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON));
        kit.Button("Post navigation OFF", () => Post(kit, EVENT_TYPE.EVENT_CAMERA_NAVIGATION_OFF));
        kit.Button("Destroy the newest listener", () =>
        {
            // The last entry may already be destroyed, so this searches back to the newest chip
            // still alive; with none left the click does nothing.
            var live = chips.LastOrDefault(c => c.IsAlive);
            if (live is null)
                return;
            runtime.Destroy(live.SceneObject);
            kit.Board.Report($"listener {live.Number} destroyed (skipped from now on)");
        });
        kit.Button("Remove the ON kind", () =>
        {
            EventManager.Instance?.RemoveEvent(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON);
            kit.Board.Report("ON listeners removed");
        });
        kit.Button("Sweep gone listeners", () =>
        {
            // Only the manager's listeners are swept; chips keeps its entries, so the "destroyed"
            // number on the label does not fall.
            EventManager.Instance?.RemoveRedundancies();
            kit.Board.Report("gone listeners swept");
        });
        chipRow = kit.Area("Listeners", ChipHeight);
        eventLabel = kit.Label("", Theme.Muted);
    }

    public override IEnumerable<string> StateParts(FrameworkBoard board)
    {
        var built = pool?.dic_pool.GetValueOrDefault(PoolTag);
        // Peek looks at the next card without taking it out; the count is tested first because
        // Peek throws on an empty collection.
        var next = built?.Count > 0 ? built.Peek().GetComponent<PoolCard>()?.Letter : null;
        if (poolLabel is not null)
            poolLabel.Value = built is null ? "Pool not built yet." : $"Pool \"{PoolTag}\": {built.Count} copies  ·  spawns {spawns}  ·  next out: {next}";
        var events = EventManager.Instance;
        // A missing manager and a kind without a listener list both count as 0.
        int Count(EVENT_TYPE kind) => events?.Listeners.GetValueOrDefault(kind)?.Count ?? 0;
        var gone = chips.Count(c => !c.IsAlive);
        if (eventLabel is not null)
        {
            eventLabel.Value = events is null
                ? "No event manager in the manager scene."
                : $"Listeners: ON {Count(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON)}  ·  OFF {Count(EVENT_TYPE.EVENT_CAMERA_NAVIGATION_OFF)}  ·  destroyed {gone}";
        }
        yield return $"pool spawns {spawns}";
    }

    private void Post(FrameworkPageKit kit, EVENT_TYPE kind)
    {
        if (EventManager.Instance is not { } events)
            return;
        // The count below relies on OnEvent being called before this returns.
        events.PostNotification(kind, kit.Board, null);
        // LastHeard alone would also match a chip that heard the same kind in an earlier post;
        // Fresh limits the count to this one.
        var heard = chips.Count(c => c.IsAlive && c.LastHeard == kind && c.Fresh);
        // Lowers the flag on all chips, so the next post starts from a clean count.
        foreach (var c in chips)
            c.Fresh = false;
        kit.Board.Report($"posted {kind}: heard by {heard}");
    }

    /// <summary>The next place in the lane, in world (screen) units: spawns walk along it and wrap.</summary>
    private Vector3 NextSlot()
    {
        if (lane is null)
            return Vector3.Zero;
        Span<Vector3> corners = stackalloc Vector3[4];
        lane.GetWorldCorners(corners);
        var left = corners[0];
        var top = corners[1];
        // Wraps after the last slot: with spawns at 2 the card starts 14 + 300 from the left edge,
        // with spawns at 6 it is back at 14.
        var slot = spawns % Slots;
        return new Vector3(left.X + 14 + (slot * CardStep), top.Y - 6, 0);
    }
}

/// <summary>A pooled card: shows its letter (its place in the pool) and how often it was handed out.</summary>
internal sealed class PoolCard : Component, IPooledObject
{
    public Text? label;

    public int Spawns { get; private set; }

    /// <summary>
    /// Worked out from the sibling index at each read (0 gives A, 2 gives C), so reordering the
    /// siblings changes the letters.
    /// </summary>
    public string Letter => ((char)('A' + Transform.GetSiblingIndex())).ToString();

    /// <summary>
    /// Raises the count first, so the caption includes the hand-out that is taking place.
    /// </summary>
    public void OnObjectSpawn()
    {
        Spawns++;
        if (label is not null)
            label.Value = $"{Letter}  ·  ×{Spawns}";
    }

    /// <summary>
    /// Without the mapping a copy's label would still point at the template's caption, and each
    /// spawn would write there. The count restarts so that a copy does not take over the template's
    /// number.
    /// </summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        label = map.Map(label);
        Spawns = 0;
    }
}

/// <summary>A listener chip that shows the last kind it heard.</summary>
internal sealed class ChipListener : Component, IEventListener
{
    public Text? label;

    public int Number { get; set; }

    /// <summary>
    /// Null until the first event, which Show prints as "-".
    /// </summary>
    public EVENT_TYPE? LastHeard { get; private set; }

    /// <summary>
    /// Raised by OnEvent and lowered by the page's Post once it has counted the chip.
    /// </summary>
    public bool Fresh { get; set; }

    public int Heard { get; private set; }

    public void OnEvent(EVENT_TYPE Event_Type, Component Sender, object? Param)
    {
        Heard++;
        LastHeard = Event_Type;
        Fresh = true;
        Show();
    }

    public void Show()
    {
        if (label is null)
            return;
        var kind = LastHeard switch
        {
            EVENT_TYPE.EVENT_CAMERA_NAVIGATION_ON => "ON",
            EVENT_TYPE.EVENT_CAMERA_NAVIGATION_OFF => "OFF",
            _ => "-",
        };
        label.Value = $"#{Number}  heard {kind} ×{Heard}";
    }
}
