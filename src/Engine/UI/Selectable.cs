namespace Engine.UI;

/// <summary>Tints for the states of a selectable control; they multiply the target graphic's colour.</summary>
public readonly record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float FadeDuration = 0.1f)
{
    public static ColorBlock Default { get; } = new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.78f, 0.78f, 0.78f),
        Color.White,
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>
/// The base of every control: an interactable flag (also switched by group-alpha above it) and colour transitions
/// of its target graphic for the normal, highlighted, pressed, selected and disabled states.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? targetGraphic;
    private bool targetChosen;
    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private float tintElapsed;
    private bool tintStarted;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic whose tint follows the state; defaults to the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (targetGraphic is null && !targetChosen)
                targetGraphic = GetComponent<Graphic>();
            return EngineObject.Alive(targetGraphic) ? targetGraphic : null;
        }
        set
        {
            targetGraphic = value;
            targetChosen = value is not null;
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside)
                return SelectionState.Pressed;
            if (IsPointerInside)
                return SelectionState.Highlighted;
            return Runtime.UI.CurrentSelected == SceneObject ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    /// <summary>Interactable, enabled and not switched off by any group-alpha above.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<AlphaGroup>();
            if (group is { Enabled: true })
            {
                if (!group.Interactable)
                    return false;
                if (group.IgnoreParentGroups)
                    break;
            }
        }
        return true;
    }

    /// <summary>Makes this control the UI system's current selection.</summary>
    public void Select() => Runtime.UI.SetSelected(SceneObject);

    public virtual void OnPointerEnter(PointerEventData eventData) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == 0)
            IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == 0)
            IsPointerDown = false;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        targetGraphic = map.Map(targetGraphic);
        tintStarted = false;
        tintElapsed = 0f;
        IsPointerInside = false;
        IsPointerDown = false;
    }

    protected internal override void OnEnable()
    {
        tintStarted = false;
        ApplyTint(instant: true);
    }

    protected internal override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        var g = TargetGraphic;
        if (g is not null)
            g.StateTint = Color.White;
    }

    protected internal override void Update() => ApplyTint(instant: false);

    private Color TintFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Colors.HighlightedColor,
        SelectionState.Pressed => Colors.PressedColor,
        SelectionState.Selected => Colors.SelectedColor,
        SelectionState.Disabled => Colors.DisabledColor,
        _ => Colors.NormalColor,
    };

    /// <summary>Fades the target's tint toward the state's tint over the fade duration, on real time.</summary>
    private void ApplyTint(bool instant)
    {
        var g = TargetGraphic;
        if (g is null)
            return;
        var want = TintFor(CurrentState);
        if (!tintStarted || want != tintTo)
        {
            tintFrom = tintStarted ? g.StateTint : want;
            tintTo = want;
            tintElapsed = 0;
            tintStarted = true;
        }
        if (instant || Colors.FadeDuration <= 0)
        {
            g.StateTint = tintTo;
            return;
        }
        tintElapsed += Runtime.Time.UnscaledDeltaTime;
        g.StateTint = Color.Lerp(tintFrom, tintTo, Math.Clamp(tintElapsed / Colors.FadeDuration, 0f, 1f));
    }
}

/// <summary>A push button: a press and release over it fires <see cref="OnClick"/> while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Click listeners; a clone starts with none.</summary>
    public EngineEvent OnClick { get; private set; } = new();

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        OnClick = new EngineEvent();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable())
            return;
        Press();
    }

    /// <summary>Enter or the pad's A on the focused button clicks it.</summary>
    public virtual void OnSubmit() => Press();

    /// <summary>Fires the click as if the button had been clicked (used by keyboard shortcuts).</summary>
    public void Press()
    {
        if (IsInteractable())
            OnClick.Invoke();
    }
}
