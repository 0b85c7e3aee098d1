using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;

/// <summary>
/// A human seat's hand played with keys or a gamepad, through the same acts as the pointer (<see cref="WBlockDrag"/>),
/// so the same rules and the same bounded force hold. Arrows (the pad's D-pad or left stick) move a highlight to the
/// pickable block nearest on screen in the direction pressed; Enter or Space (the pad's A) picks the highlighted
/// block, grabs the picked one and lets go of a held one; while holding, arrows (the left stick, as far as it is
/// pushed) push the block away from the camera, pull it towards it and slide it sideways, and in free mode Z and X
/// (the pad's shoulders) lift and lower it. W, A, S and D (the right stick) orbit the camera, Q and E (the right and
/// left triggers) zoom. The keys are the match's only while no card, menu, popup or result offers controls of its
/// own: then they move the UI's focus instead. One for the match, on the match controller's object.
/// </summary>
public class WBlockKeys : Component
{
    /// <summary>How fast a key moves the held block's target, in units per second (the hand's own caps still hold).</summary>
    public const float PushRate = 1.6f;

    /// <summary>How far ahead of the held block its target may run: far enough to pull with full force, no farther.</summary>
    public const float Lead = 1.2f;

    /// <summary>Degrees a second of orbit at a full key or stick.</summary>
    public const float OrbitRate = 70f;

    /// <summary>Share of the zoom range a second at a full key or trigger.</summary>
    public const float ZoomRate = 0.6f;

    /// <summary>The human seats' hands; the keys drive the one whose turn it is (the enabled one).</summary>
    public WBlockDrag?[] hands = [];

    public WGameManager? manager;

    private WBlockDrag? hand;

    private Vector3 target;
    private bool wasHolding;

    // The keys or the pad took this hold (or have moved it): they drive it; a hold the pointer took is the pointer's.
    private bool keysDrive;
    private readonly HeldDirection highlightMove = new();

    /// <summary>The block the highlight is on, if any.</summary>
    public SceneObject? Highlighted { get; private set; }

    /// <summary>The keys drive the match this frame (no card or menu has controls to offer).</summary>
    public bool OwnsKeys { get; private set; }

    protected override void Update()
    {
        OwnsKeys = DecideOwner();
        Runtime.UI.Navigation.Enabled = !OwnsKeys;
        var active = hands.FirstOrDefault(h => Alive(h) && h.IsActiveAndEnabled);
        if (active != hand)
        {
            ClearHighlight();
            hand = active;
            wasHolding = false;
            keysDrive = false;
        }
        if (!OwnsKeys)
        {
            ClearHighlight();
            return;
        }
        if (!Alive(hand))
        {
            // No hand of this machine's plays now (the computer's turn, or the other player's online): the view
            // still orbits and zooms, as it does with the pointer.
            ClearHighlight();
            Camera3D();
            return;
        }
        if (hand.dragable && hand.Picked is null)
            hand.Release(); // the held block reached the floor: the grab is over

        var act = Input.GetKeyDown(Key.Return) || Input.GetKeyDown(Key.Space) || Input.GetPadButtonDown(PadButton.A);
        if (hand.IsHolding)
            Hold(act);
        else
            Choose(act);
        wasHolding = hand.IsHolding;
        if (!wasHolding)
            keysDrive = false;
        Camera3D();
    }

    protected override void OnDisable()
    {
        ClearHighlight();
        Runtime.UI.Navigation.Enabled = true;
    }

    private bool DecideOwner()
    {
        if (manager is { IsOver: true } or { isOptionShow: true })
            return false;
        return !Runtime.UI.Navigation.AnyCandidate();
    }

    private void Choose(bool act)
    {
        var direction = highlightMove.Read(Input, Time.UnscaledDeltaTime);
        if (Highlighted is not null && !Alive(Highlighted))
            Highlighted = null;
        if (direction != Vector2.Zero)
            Highlight(Highlighted is null ? NearestToCentre() : NearestFrom(Highlighted, direction) ?? Highlighted);
        if (!act)
            return;
        var picked = hand!.Picked;
        if (Highlighted is null && picked is null)
        {
            Highlight(NearestToCentre());
            return;
        }
        if (Highlighted is not null && Highlighted != picked)
        {
            if (hand.TryPick(Highlighted))
                Log.Info($"Keys pick {Highlighted.Name}");
            return;
        }
        if (picked is not null && hand.Grab(picked.Transform.Position))
        {
            target = picked.Transform.Position;
            keysDrive = true;
        }
    }

    private void Hold(bool act)
    {
        var picked = hand!.Picked!;
        if (act && wasHolding)
        {
            hand.Release();
            return;
        }
        if (!wasHolding && !keysDrive)
            target = GrabPointNow(picked);
        var camera = Camera.GetMain(Runtime);
        if (camera is null)
            return;
        var t = camera.Transform;
        var right = Flat(t.Right);
        var ahead = Flat(t.Forward);
        var move = Vector2.Zero;
        if (Input.GetKey(Key.Left) || Input.GetPadButton(PadButton.DPadLeft))
            move.X -= 1f;
        if (Input.GetKey(Key.Right) || Input.GetPadButton(PadButton.DPadRight))
            move.X += 1f;
        if (Input.GetKey(Key.Up) || Input.GetPadButton(PadButton.DPadUp))
            move.Y += 1f;
        if (Input.GetKey(Key.Down) || Input.GetPadButton(PadButton.DPadDown))
            move.Y -= 1f;
        move += Input.PadLeftStick;
        if (move.Length() > 1f)
            move = Vector2.Normalize(move);
        var lift = 0f;
        if (WState.playMode == WState.EPlayMode.eFreeMode)
        {
            if (Input.GetKey(Key.Z) || Input.GetPadButton(PadButton.RightShoulder))
                lift += 1f;
            if (Input.GetKey(Key.X) || Input.GetPadButton(PadButton.LeftShoulder))
                lift -= 1f;
        }
        if (!keysDrive)
        {
            if (move == Vector2.Zero && lift == 0f)
                return;
            keysDrive = true;
            target = GrabPointNow(picked);
        }
        var step = ((right * move.X) + (ahead * move.Y) + (Vector3.UnitY * lift)) * (PushRate * Time.DeltaTime);
        var now = GrabPointNow(picked);
        target += step;
        // Held against the tower's weight the block lags: the target waits for it instead of running away.
        var lead = target - now;
        if (lead.Length() > Lead)
            target = now + (Vector3.Normalize(lead) * Lead);
        if (move == Vector2.Zero && lift == 0f)
            target = Vector3.Lerp(target, now, 0.2f);
        hand.DragTo(target);
    }

    private Vector3 GrabPointNow(SceneObject picked) => picked.Transform.Position - hand!.offset;

    private void Camera3D()
    {
        var camera = Camera.GetMain(Runtime);
        var nav = camera?.SceneObject.GetComponent<CameraNav>();
        if (nav is null || !nav.isPossible || nav.isComputerUse)
            return;
        var orbit = Input.PadRightStick;
        if (Input.GetKey(Key.A))
            orbit.X -= 1f;
        if (Input.GetKey(Key.D))
            orbit.X += 1f;
        if (Input.GetKey(Key.W))
            orbit.Y += 1f;
        if (Input.GetKey(Key.S))
            orbit.Y -= 1f;
        var zoom = Input.PadRightTrigger - Input.PadLeftTrigger;
        if (Input.GetKey(Key.Q))
            zoom += 1f;
        if (Input.GetKey(Key.E))
            zoom -= 1f;
        var dt = Time.UnscaledDeltaTime;
        if (orbit != Vector2.Zero)
        {
            nav.x += Math.Clamp(orbit.X, -1f, 1f) * OrbitRate * dt;
            nav.y = Math.Clamp(nav.y - (Math.Clamp(orbit.Y, -1f, 1f) * OrbitRate * dt), nav.yMinLimit, nav.yMaxLimit);
        }
        if (zoom != 0f && nav.maxDistance > nav.minDistance)
        {
            var range = nav.maxDistance - nav.minDistance;
            nav.distance = Math.Clamp(nav.distance - (Math.Clamp(zoom, -1f, 1f) * ZoomRate * range * dt), nav.minDistance, nav.maxDistance);
        }
    }

    private void Highlight(SceneObject? block)
    {
        Highlighted = block;
        if (Alive(hand))
            hand.KeyHighlight = block;
    }

    private void ClearHighlight()
    {
        if (Highlighted is null)
            return;
        Highlighted = null;
        if (Alive(hand))
            hand.KeyHighlight = null;
    }

    private IEnumerable<(SceneObject Block, Vector2 Screen)> Pickable()
    {
        var camera = Camera.GetMain(Runtime);
        var tower = manager?.pTovik;
        if (camera is null || !Alive(tower))
            yield break;
        foreach (var child in tower.Transform.Children)
        {
            var block = child.SceneObject;
            if (!WBlockDrag.IsDraggable(block) || block.IsDestroyRequested || !block.ActiveInHierarchy)
                continue;
            var p = camera.WorldToScreenPoint(block.Transform.Position);
            if (p.Z > 0f)
                yield return (block, new Vector2(p.X, p.Y));
        }
    }

    private SceneObject? NearestToCentre()
    {
        var centre = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height) * 0.5f;
        return Pickable().OrderBy(b => Vector2.DistanceSquared(b.Screen, centre)).Select(b => b.Block).FirstOrDefault();
    }

    /// <summary>The pickable block ahead on screen in <paramref name="direction"/>, preferring those straight ahead.</summary>
    private SceneObject? NearestFrom(SceneObject from, Vector2 direction)
    {
        var camera = Camera.GetMain(Runtime);
        if (camera is null)
            return null;
        var origin3 = camera.WorldToScreenPoint(from.Transform.Position);
        var origin = new Vector2(origin3.X, origin3.Y);
        SceneObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var (block, screen) in Pickable())
        {
            if (block == from)
                continue;
            var d = screen - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
                continue;
            var side = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (2f * side);
            if (score < bestScore)
            {
                bestScore = score;
                best = block;
            }
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() < 1e-8f ? Vector3.Zero : Vector3.Normalize(flat);
    }

    /// <summary>Arrows, D-pad and left stick as one direction that fires on a press and repeats while held (real time).</summary>
    private sealed class HeldDirection
    {
        private Vector2 held;
        private float heldFor;
        private float next;

        public Vector2 Read(InputState input, float dt)
        {
            var now = Vector2.Zero;
            if (input.GetKey(Key.Left) || input.GetPadButton(PadButton.DPadLeft))
                now = -Vector2.UnitX;
            else if (input.GetKey(Key.Right) || input.GetPadButton(PadButton.DPadRight))
                now = Vector2.UnitX;
            else if (input.GetKey(Key.Up) || input.GetPadButton(PadButton.DPadUp))
                now = Vector2.UnitY;
            else if (input.GetKey(Key.Down) || input.GetPadButton(PadButton.DPadDown))
                now = -Vector2.UnitY;
            else if (input.PadLeftStick.Length() >= Engine.UI.UiNavigation.StickThreshold)
                now = Vector2.Normalize(input.PadLeftStick);
            if (now == Vector2.Zero)
            {
                held = Vector2.Zero;
                return Vector2.Zero;
            }
            if (held == Vector2.Zero || Vector2.Dot(held, now) < 0.7f)
            {
                held = now;
                heldFor = 0f;
                next = Engine.UI.UiNavigation.RepeatDelay;
                return now;
            }
            heldFor += dt;
            if (heldFor < next)
                return Vector2.Zero;
            next += Engine.UI.UiNavigation.RepeatInterval;
            return now;
        }
    }
}
