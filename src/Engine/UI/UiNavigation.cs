using System.Numerics;
using Engine.Input;

namespace Engine.UI;

public enum MoveDirection
{
    None,
    Left,
    Right,
    Up,
    Down,
}

/// <summary>A control that does something when it has the focus and Enter or the pad's A is pressed.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}

/// <summary>A control that uses some directions itself while it has the focus (a slider's left and right).</summary>
public interface IMoveHandler
{
    /// <summary>True when the control used the direction; otherwise the focus moves on.</summary>
    bool OnMove(MoveDirection direction);
}

/// <summary>
/// Moves the focus between controls without a pointer: arrow keys, the pad's D-pad and left stick go to the nearest
/// control in the direction pressed, Tab and Shift+Tab (the pad's shoulders) step through the controls in the order
/// the screen built them, Enter or the pad's A activates the focused control. The focus is the UI system's current
/// selection, so a clicked control has it too. A control can take the focus when a press at its centre would reach it:
/// controls behind an open popup, clipped out of a scroll view or switched off by a group are passed over, and when
/// a popup opens the focus moves into it. The mark (<see cref="MarkVisible"/>) shows from the first key or pad press
/// until the pointer moves or presses.
/// </summary>
public sealed class UiNavigation
{
    /// <summary>Seconds a direction is held before it repeats, and between repeats (real time).</summary>
    public const float RepeatDelay = 0.45f;

    public const float RepeatInterval = 0.12f;

    /// <summary>Stick deflection that counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private readonly Runtime runtime;
    private readonly UiSystem ui;
    private readonly List<Selectable> candidates = new();
    private readonly HashSet<Selectable> seen = new();
    private bool keysMode;
    private MoveDirection heldDirection;
    private float heldFor;
    private float nextRepeat;

    internal UiNavigation(Runtime runtime, UiSystem ui)
    {
        this.runtime = runtime;
        this.ui = ui;
    }

    /// <summary>Off while a screen takes the arrow keys and the pad for its own use (the match while no card is open).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// The focus was last moved by keys or the pad and its control can have it, as of this frame's UI pass: the window
    /// draws its mark around <see cref="Focused"/>.
    /// </summary>
    public bool MarkVisible => EngineObject.Alive(Marked);

    /// <summary>The control the mark is drawn around, as of this frame's UI pass; none while the mark is hidden.</summary>
    public Selectable? Marked { get; private set; }

    /// <summary>The control with the focus, if it can have it now.</summary>
    public Selectable? Focused => ui.CurrentSelected?.GetComponent<Selectable>() is { } s && CanFocus(s) ? s : null;

    /// <summary>The mark's colour.</summary>
    public Color MarkColor { get; set; } = new(1f, 0.78f, 0.2f);

    /// <summary>Fired with the newly focused control each time keys or the pad move the focus (a sound, a scroll).</summary>
    public EngineEvent<Selectable> FocusMoved { get; } = new();

    /// <summary>Fired with the control that Enter or the pad's A activated.</summary>
    public EngineEvent<Selectable> Submitted { get; } = new();

    /// <summary>Gives <paramref name="control"/> the focus and shows the mark.</summary>
    public void Focus(Selectable? control)
    {
        ui.SetSelected(control?.SceneObject);
        keysMode = true;
        Marked = control;
    }

    /// <summary>The controls that can take the focus now, in the order the screens built them.</summary>
    public IReadOnlyList<Selectable> Candidates()
    {
        Gather(ui.CollectDrawList());
        return candidates.ToArray();
    }

    /// <summary>Whether any control can take the focus now (as <see cref="Candidates"/>, without making a list).</summary>
    public bool AnyCandidate()
    {
        Gather(ui.CollectDrawList());
        return candidates.Count > 0;
    }

    /// <summary>Whether a press at the centre of <paramref name="control"/> would reach it now.</summary>
    public bool CanFocus(Selectable control) => IsReachable(ui.CollectDrawList(), control);

    internal void Process(IReadOnlyList<UiDrawItem> items)
    {
        var input = runtime.Input;
        if (input.MouseDelta != Vector2.Zero || input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1))
            keysMode = false;
        if (!Enabled)
        {
            heldDirection = MoveDirection.None;
            Marked = null;
            return;
        }
        Navigate(items, input);
        Marked = keysMode && ui.CurrentSelected?.GetComponent<Selectable>() is { } focused && IsReachable(items, focused) ? focused : null;
    }

    private void Navigate(IReadOnlyList<UiDrawItem> items, InputState input)
    {
        var direction = ReadDirection(input);
        var tab = input.GetKeyDown(Key.Tab) || input.GetPadButtonDown(PadButton.RightShoulder) ? 1
            : input.GetPadButtonDown(PadButton.LeftShoulder) ? -1 : 0;
        if (tab > 0 && input.GetKey(Key.LeftShift))
            tab = -1;
        var submit = input.GetKeyDown(Key.Return) || input.GetPadButtonDown(PadButton.A);
        var pressed = direction != MoveDirection.None || tab != 0 || submit;

        var current = ui.CurrentSelected?.GetComponent<Selectable>();
        if (current is not null && !IsReachable(items, current))
            current = null;
        if (current is null)
        {
            // Nothing has the focus, or its control went or was covered (a popup opened): while keys lead, the
            // focus moves to the first control left; otherwise the first key puts it there before moving anything.
            if (!keysMode && !pressed)
                return;
            keysMode = true;
            Gather(items);
            if (candidates.Count == 0)
                return;
            ui.SetSelected(candidates[0].SceneObject);
            FocusMoved.Invoke(candidates[0]);
            return;
        }
        if (!pressed)
            return;
        if (!keysMode && !submit)
        {
            // A clicked control keeps the focus: the first key shows the mark there.
            keysMode = true;
            return;
        }
        keysMode = true;

        if (submit)
        {
            Submit(current);
            return;
        }
        if (direction != MoveDirection.None && current is IMoveHandler mover && mover.OnMove(direction))
            return;

        Gather(items);
        var next = tab != 0 ? Step(current, tab) : Nearest(current, direction);
        if (next is null || next == current)
            return;
        ui.SetSelected(next.SceneObject);
        FocusMoved.Invoke(next);
    }

    private void Submit(Selectable control)
    {
        var obj = control.SceneObject;
        var handled = false;
        foreach (var c in obj.Components.ToArray())
        {
            if (c is ISubmitHandler submit && c.IsActiveAndEnabled)
            {
                handled = true;
                Call(c, () => submit.OnSubmit());
            }
        }
        if (!handled)
        {
            // Controls that know only clicks get one, as if the pointer had clicked their centre.
            var data = new PointerEventData
            {
                Position = control.RectTransform.GetWorldBounds().Center,
                Button = 0,
                EligibleForClick = true,
                ClickCount = 1,
            };
            data.PressPosition = data.Position;
            foreach (var c in obj.Components.ToArray())
            {
                if (c is IPointerClickHandler click && c.IsActiveAndEnabled)
                    Call(c, () => click.OnPointerClick(data));
            }
        }
        if (EngineObject.Alive(control))
        {
            Submitted.Invoke(control);
            ui.Activated.Invoke(control);
        }
    }

    private void Call(Component c, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"Submit of {c} failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private MoveDirection ReadDirection(InputState input)
    {
        var held = MoveDirection.None;
        if (input.GetKey(Key.Left) || input.GetPadButton(PadButton.DPadLeft))
            held = MoveDirection.Left;
        else if (input.GetKey(Key.Right) || input.GetPadButton(PadButton.DPadRight))
            held = MoveDirection.Right;
        else if (input.GetKey(Key.Up) || input.GetPadButton(PadButton.DPadUp))
            held = MoveDirection.Up;
        else if (input.GetKey(Key.Down) || input.GetPadButton(PadButton.DPadDown))
            held = MoveDirection.Down;
        else
        {
            var stick = input.PadLeftStick;
            if (stick.Length() >= StickThreshold)
            {
                held = MathF.Abs(stick.X) > MathF.Abs(stick.Y)
                    ? (stick.X < 0 ? MoveDirection.Left : MoveDirection.Right)
                    : (stick.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
            }
        }

        if (held != heldDirection)
        {
            heldDirection = held;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            return held;
        }
        if (held == MoveDirection.None)
            return MoveDirection.None;
        heldFor += runtime.Time.UnscaledDeltaTime;
        if (heldFor < nextRepeat)
            return MoveDirection.None;
        nextRepeat += RepeatInterval;
        return held;
    }

    private void Gather(IReadOnlyList<UiDrawItem> items)
    {
        candidates.Clear();
        seen.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var owner = UiSystem.FindHandler<Selectable>(items[i].Graphic.SceneObject)?.GetComponent<Selectable>();
            if (owner is null || !seen.Add(owner))
                continue;
            if (IsReachable(items, owner))
                candidates.Add(owner);
        }
    }

    private bool IsReachable(IReadOnlyList<UiDrawItem> items, Selectable control)
    {
        if (!EngineObject.Alive(control) || !control.IsInteractable())
            return false;
        // Under a zero scale (a panel kept hidden so) nothing of the control can be hit: spare the ray through the
        // whole draw list, which a screen with hidden panels would otherwise pay for each of their controls every frame.
        if (!Matrix4x4.Invert(control.Transform.LocalToWorld, out _))
            return false;
        var hit = ui.Raycast(items, control.RectTransform.GetWorldBounds().Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t == control.Transform)
                return true;
        }
        return false;
    }

    private Selectable? Step(Selectable from, int by)
    {
        if (candidates.Count == 0)
            return null;
        var at = candidates.IndexOf(from);
        var next = at < 0 ? 0 : ((at + by) % candidates.Count + candidates.Count) % candidates.Count;
        return candidates[next];
    }

    /// <summary>The control whose centre lies ahead in the direction, preferring those straight ahead over those to the side.</summary>
    private Selectable? Nearest(Selectable from, MoveDirection direction)
    {
        var axis = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        var origin = from.RectTransform.GetWorldBounds().Center;
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from)
                continue;
            var d = c.RectTransform.GetWorldBounds().Center - origin;
            var along = Vector2.Dot(d, axis);
            if (along <= 0.5f)
                continue;
            var side = MathF.Abs((d.X * axis.Y) - (d.Y * axis.X));
            var score = along + (2f * side);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }
}
