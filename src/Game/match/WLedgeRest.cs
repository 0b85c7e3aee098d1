using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A block pulled half out can come to rest on the board or the pedestal's ledge, clear of the tower, where the
/// floor trigger never sees it and the turn would run out. A draggable block that touches no other block, rests
/// on a surface tagged "Board" or "Al" and has been still for <see cref="StillSeconds"/> is handed to the floor
/// trigger as down. Sits beside <see cref="WCollisionCheck"/>.
/// </summary>
public class WLedgeRest : Component
{
    public const float StillSeconds = 1f;

    /// <summary>Speeds below this count as still (units per second).</summary>
    public const float StillSpeed = 0.05f;

    /// <summary>The tower's root: its children are the blocks looked at. Without one, the match controller's tower.</summary>
    public SceneObject? tower;

    public WGameManager? gManager;

    private readonly Dictionary<SceneObject, float> stillFor = new();
    private readonly List<SceneObject> touching = new();
    private readonly List<SceneObject> gone = new();

    /// <summary>Whether <paramref name="block"/> lies clear of every other block on the board or the ledge right now.</summary>
    public bool RestsAlone(SceneObject block)
    {
        var body = block.GetComponent<Rigidbody>();
        if (body is null || body.Drive is not null || !body.UseGravity)
            return false;
        if (!body.IsSleeping && (body.Velocity.Length() > StillSpeed || body.AngularVelocity.Length() > StillSpeed))
            return false;
        touching.Clear();
        body.GetContacts(touching);
        var onLedge = false;
        foreach (var other in touching)
        {
            if (other.CompareTag(WCollisionCheck.TagDraggable) || other.CompareTag(WCollisionCheck.TagFixBlock))
                return false;
            onLedge |= other.CompareTag("Board") || other.CompareTag("Al");
        }
        return onLedge;
    }

    protected override void Update()
    {
        var check = GetComponent<WCollisionCheck>();
        var root = Alive(tower) ? tower : Alive(gManager) ? gManager.pTovik : null;
        if (check is null || !Alive(root))
            return;
        var dt = Time.DeltaTime;
        var t = root.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var block = t.GetChild(i).SceneObject;
            if (!block.CompareTag(WCollisionCheck.TagDraggable) || block.IsDestroyRequested)
                continue;
            if (!RestsAlone(block))
            {
                stillFor.Remove(block);
                continue;
            }
            var s = stillFor.GetValueOrDefault(block) + dt;
            stillFor[block] = s;
            if (s >= StillSeconds)
            {
                stillFor.Remove(block);
                check.BlockDown(block);
            }
        }
        gone.Clear();
        foreach (var block in stillFor.Keys)
        {
            if (!Alive(block) || block.IsDestroyRequested)
                gone.Add(block);
        }
        foreach (var block in gone)
            stillFor.Remove(block);
    }
}
