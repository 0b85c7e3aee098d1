using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A stand-in for a player, for soak runs, benchmarks and online matches played unattended: a moment after each of
/// its seat's turns opens it pushes one random block of a middle floor out along the block's forward axis. Without a
/// <see cref="hand"/> it gives the block the push the computer would use; with one it plays through the hand's
/// intents as a person would (pick, grab, drag targets along the block's axis, release), so that the same moves
/// travel to an online host. It never touches the pointer.
/// </summary>
public class WAutoPlayer : Component
{
    /// <summary>Seconds between the turn opening and the push.</summary>
    public float thinkSeconds = 1.5f;

    public WGameManager? gManager;

    /// <summary>The seat it plays: 0 first player, 1 second.</summary>
    public int seat;

    /// <summary>Play through these intents instead of pushing (online matches).</summary>
    public IHandIntents? hand;

    /// <summary>How far past its start the hand drags a block before letting go, and how fast.</summary>
    public const float DragDistance = 4.5f;

    public const float DragSpeed = 4f;

    private float waited;
    private bool pushed;

    /// <summary>
    /// Play carefully: try up to six of the candidate pushes in copies of the physics world first and make the one
    /// that leaves the tower most settled (as the hard computer does). Soaks use it so that matches last long
    /// enough to watch many of the computer's own pushes.
    /// </summary>
    public bool lookAhead;

    /// <summary>Source of the block choice; give it a seed for a repeatable run.</summary>
    public Random Random { get; set; } = new();

    /// <summary>Blocks pushed so far.</summary>
    public int Pushes { get; private set; }

    /// <summary>The block of the latest push.</summary>
    public SceneObject? LastPushed { get; private set; }

    protected override void Update()
    {
        var manager = gManager;
        if (manager is null || manager.BlockSet is null || !Alive(manager.pTovik))
            return;
        var authority = seat == 0 ? WState.PlayerAutority.eShot_1p : WState.PlayerAutority.eShot_2p;
        var myTurn = WState.playerAutority == authority && !manager.IsOver
            && (WState.playMode == WState.EPlayMode.eFreeMode || manager.Panel(seat)?.MessageKey == WGameManager.MsgSelect);
        if (!myTurn)
        {
            pushed = false;
            waited = 0f;
            return;
        }
        if (pushed)
            return;
        waited += Time.DeltaTime;
        if (waited < thinkSeconds)
            return;
        pushed = true;
        Push(manager.pTovik.Transform, manager.BlockSet.m_nFloorNum);
    }

    private void Push(Transform tower, int floors)
    {
        var candidates = new List<SceneObject>();
        foreach (var child in tower.Children)
        {
            var block = child.SceneObject;
            var info = block.GetComponent<WBlock>();
            if (info is not null && info.floor > 1 && info.floor < floors && block.CompareTag("Draggable") && !block.IsDestroyRequested && block.ActiveSelf)
                candidates.Add(block);
        }
        if (candidates.Count == 0)
            return;
        var chosen = candidates[Random.Next(candidates.Count)];
        if (lookAhead)
            chosen = Careful(chosen, candidates, floors);
        LastPushed = chosen;
        Pushes++;
        if (hand is not null)
        {
            StartTask(DragOut(hand, chosen));
            return;
        }
        var floor = chosen.GetComponent<WBlock>()!.floor;
        var force = WShotPower.PushForce(WShotPower.ForFloors(floors), floor);
        chosen.GetComponent<Rigidbody>()?.AddForce(chosen.Transform.Forward * force);
    }

    /// <summary>Picks the block, grabs it a moment later and drags it out along its axis at a walking pace, then lets go.</summary>
    private IEnumerator DragOut(IHandIntents intents, SceneObject block)
    {
        var id = intents.Blocks?.IdOf(block) ?? -1;
        if (id < 0)
            yield break;
        intents.Pick(id);
        yield return new WaitSeconds(0.2f);
        intents.Grab(id);
        var start = block.Transform.Position;
        var axis = block.Transform.Forward;
        axis = Vector3.Normalize(new Vector3(axis.X, 0f, axis.Z));
        // Out on the side away from the tower's middle, so the block does not push through its neighbours.
        var middle = block.Transform.Parent?.Position ?? Vector3.Zero;
        if (Vector3.Dot(axis, new Vector3(start.X - middle.X, 0f, start.Z - middle.Z)) < 0f)
            axis = -axis;
        for (var travelled = 0f; travelled < DragDistance; travelled += DragSpeed * Time.DeltaTime)
        {
            if (!Alive(block) || !block.ActiveSelf || gManager is { IsOver: true })
                break;
            intents.Drag(start + axis * travelled);
            yield return null;
        }
        intents.Release();
    }

    private SceneObject Careful(SceneObject first, List<SceneObject> candidates, int floors)
    {
        var pool = candidates.Where(c => c != first).ToList();
        var tries = new List<WPushLookahead.Candidate> { Candidate(first, floors) };
        while (tries.Count < 6 && pool.Count > 0)
        {
            var i = Random.Next(pool.Count);
            tries.Add(Candidate(pool[i], floors));
            pool.RemoveAt(i);
        }
        using var lookahead = new WPushLookahead(Physics, tries);
        return lookahead.Best()?.Block ?? first;
    }

    private static WPushLookahead.Candidate Candidate(SceneObject block, int floors) =>
        new(block, block.Transform.Forward * WShotPower.PushForce(WShotPower.ForFloors(floors), block.GetComponent<WBlock>()!.floor));
}
