using Engine;
using Engine.Physics;

/// <summary>
/// A stand-in for the first player, for soak runs and benchmarks: a moment after each of the first player's turns
/// opens it pushes one random block of a middle floor out along the block's forward axis, with the push the
/// computer would use for that block. It never touches the pointer.
/// </summary>
public class WAutoPlayer : Component
{
    /// <summary>Seconds between the turn opening and the push.</summary>
    public float thinkSeconds = 1.5f;

    public WGameManager? gManager;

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
        var myTurn = WState.playerAutority == WState.PlayerAutority.eShot_1p
            && (WState.playMode == WState.EPlayMode.eFreeMode || manager.Panel(0)?.text_Message?.Value == WGameManager.MsgSelect);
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
            if (info is not null && info.floor > 1 && info.floor < floors && block.CompareTag("Draggable") && !block.IsDestroyRequested)
                candidates.Add(block);
        }
        if (candidates.Count == 0)
            return;
        var chosen = candidates[Random.Next(candidates.Count)];
        if (lookAhead)
            chosen = Careful(chosen, candidates, floors);
        var floor = chosen.GetComponent<WBlock>()!.floor;
        var force = WShotPower.PushForce(WShotPower.ForFloors(floors), floor);
        chosen.GetComponent<Rigidbody>()?.AddForce(chosen.Transform.Forward * force);
        LastPushed = chosen;
        Pushes++;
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
