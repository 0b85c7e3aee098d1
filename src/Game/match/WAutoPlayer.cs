using System.Collections;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// A stand-in for a player, for soak runs, benchmarks and online matches played unattended: a moment after each of
/// its seat's turns opens it pushes one random block of a middle floor out along the block's forward axis. Without a
/// <see cref="hand"/> it gives the block the push the computer would use; with one it plays through the hand's
/// intents as a person would (pick, grab, drag targets along the block's axis, release), so that the same moves
/// travel to an online host. With <see cref="keys"/> it plays on the keys instead, as a person at the keyboard
/// would (arrows to the block, Enter to pick and grab, an arrow held to pull it out, Enter to let go), through the
/// keyboard hand (<see cref="keyHand"/>), for unattended runs that play the keyboard's path. It never touches the pointer.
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

    /// <summary>Play by pressing these (a headless run's scripted input) instead; needs <see cref="keyHand"/>.</summary>
    public ScriptedInput? keys;

    /// <summary>The match's keyboard hand the <see cref="keys"/> drive.</summary>
    public WBlockKeys? keyHand;

    /// <summary>How far from the tower's axis a block pulled out by keys is let go: a block is 3 long, the tower 3 wide.</summary>
    public const float KeysOutDistance = 3.2f;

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
        Log.Info($"Auto-play: seat {seat + 1} pushes {chosen.Name}.");
        if (keys is not null && keyHand is not null)
        {
            StartTask(KeysOut(keys, keyHand, chosen, candidates));
            return;
        }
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

    /// <summary>
    /// Walks the keys' highlight towards the chosen block (settling for another middle-floor block after a few
    /// steps: the highlight goes to the nearest block on screen, which need not lead to every block), picks it,
    /// grabs it, holds the arrow that slides it out along its length and lets go once it is clear of the tower.
    /// </summary>
    private IEnumerator KeysOut(ScriptedInput input, WBlockKeys keyHand, SceneObject chosen, List<SceneObject> candidates)
    {
        for (var taps = 0; taps < 30; taps++)
        {
            if (keyHand.Highlighted is { } on && candidates.Contains(on) && (on == chosen || taps >= 8))
                break;
            input.PressKey(keyHand.Highlighted is { } from ? Toward(from, chosen) : Key.Up);
            yield return null;
            input.ReleaseKey(Key.Left);
            input.ReleaseKey(Key.Right);
            input.ReleaseKey(Key.Up);
            input.ReleaseKey(Key.Down);
            yield return null;
        }
        if (keyHand.Highlighted is not { } block || !candidates.Contains(block))
        {
            Log.Warning("Auto-play: the keys' highlight found no block to push.");
            yield break;
        }
        LastPushed = block;
        foreach (var wait in TapReturn(input))
            yield return wait;
        yield return new WaitSeconds(0.3f);
        foreach (var wait in TapReturn(input))
            yield return wait;
        var key = OutKey(block);
        var tower = block.Transform.Parent?.Position ?? Vector3.Zero;
        input.PressKey(key);
        for (var held = 0f; held < 8f; held += Time.DeltaTime)
        {
            if (!Alive(block) || !block.ActiveInHierarchy || gManager is { IsOver: true })
                break;
            var p = block.Transform.Position;
            if (new Vector2(p.X - tower.X, p.Z - tower.Z).Length() > KeysOutDistance)
                break;
            yield return null;
        }
        input.ReleaseKey(key);
        yield return null;
        foreach (var wait in TapReturn(input))
            yield return wait;
    }

    private static IEnumerable<object?> TapReturn(ScriptedInput input)
    {
        input.PressKey(Key.Return);
        yield return null;
        input.ReleaseKey(Key.Return);
        yield return null;
    }

    /// <summary>The arrow whose screen direction (as the keys' highlight reads it) points most from one block to another.</summary>
    private Key Toward(SceneObject from, SceneObject to)
    {
        if (Camera.GetMain(Runtime) is not { } camera)
            return Key.Up;
        var a = camera.WorldToScreenPoint(from.Transform.Position);
        var b = camera.WorldToScreenPoint(to.Transform.Position);
        var d = new Vector2(b.X - a.X, b.Y - a.Y);
        return MathF.Abs(d.X) >= MathF.Abs(d.Y) ? (d.X >= 0f ? Key.Right : Key.Left) : (d.Y >= 0f ? Key.Up : Key.Down);
    }

    /// <summary>The arrow that slides a held block out along its length, away from the tower's axis (arrows move it along the camera's table directions).</summary>
    private Key OutKey(SceneObject block)
    {
        var axis = block.Transform.Forward;
        axis = Vector3.Normalize(new Vector3(axis.X, 0f, axis.Z));
        var middle = block.Transform.Parent?.Position ?? Vector3.Zero;
        var start = block.Transform.Position;
        if (Vector3.Dot(axis, new Vector3(start.X - middle.X, 0f, start.Z - middle.Z)) < 0f)
            axis = -axis;
        if (Camera.GetMain(Runtime) is not { } camera)
            return Key.Up;
        var right = Vector3.Normalize(new Vector3(camera.Transform.Right.X, 0f, camera.Transform.Right.Z));
        var ahead = Vector3.Normalize(new Vector3(camera.Transform.Forward.X, 0f, camera.Transform.Forward.Z));
        var across = Vector3.Dot(axis, right);
        var along = Vector3.Dot(axis, ahead);
        return MathF.Abs(across) > MathF.Abs(along) ? (across > 0f ? Key.Right : Key.Left) : (along > 0f ? Key.Up : Key.Down);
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
