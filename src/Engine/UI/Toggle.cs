namespace Engine.UI;

/// <summary>An on/off control. A click flips it; in a toggle group switching one on switches the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool isOn;
    private ToggleGroup? group;
    private Graphic? graphic;

    /// <summary>Fired with the new value whenever <see cref="IsOn"/> changes.</summary>
    /// <summary>Value listeners; a clone starts with none.</summary>
    public EngineEvent<bool> OnValueChanged { get; private set; } = new();

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        OnValueChanged = new EngineEvent<bool>();
        group = map.Map(group);
        graphic = map.Map(graphic);
    }

    /// <summary>The graphic shown while on (a check mark); hidden while off.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            UpdateGraphic();
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => EngineObject.Alive(group) ? group : null;
        set
        {
            if (group == value)
                return;
            group?.Unregister(this);
            group = value;
            if (value is not null && IsActiveAndEnabled)
                value.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsInteractable())
            return;
        IsOn = !IsOn;
    }

    /// <summary>Enter or the pad's A on the focused toggle flips it, as a click does.</summary>
    public virtual void OnSubmit()
    {
        if (IsInteractable())
            IsOn = !IsOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Group?.Register(this);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Group?.Unregister(this);
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
            return;
        var g = Group;
        if (!value && g is not null && !g.AllowSwitchOff && g.IsRegistered(this) && !g.SwitchingOff)
            return; // the one toggle that is on stays on
        isOn = value;
        if (value && g is not null && g.IsRegistered(this))
            g.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (EngineObject.Alive(graphic))
            graphic!.SceneObject.SetActive(isOn);
    }
}

/// <summary>Toggles of which exactly one is on (unless switching all off is allowed).</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> toggles = new();

    /// <summary>The copy's toggles register with it when they are enabled.</summary>
    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        toggles = new List<Toggle>();
    }

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal bool SwitchingOff { get; private set; }

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true) => SwitchOffAllBut(null, notify);

    internal bool IsRegistered(Toggle toggle) => toggles.Contains(toggle);

    internal void Register(Toggle toggle)
    {
        if (toggles.Contains(toggle))
            return;
        toggles.Add(toggle);
        EnsureValidState();
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void NotifyToggleOn(Toggle on, bool notify) => SwitchOffAllBut(on, notify);

    private void SwitchOffAllBut(Toggle? keep, bool notify)
    {
        SwitchingOff = true;
        try
        {
            foreach (var t in toggles.ToArray())
            {
                if (t == keep || !t.IsOn)
                    continue;
                if (notify)
                    t.IsOn = false;
                else
                    t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            SwitchingOff = false;
        }
    }

    /// <summary>With switch-off disallowed: the first toggle goes on when none is, and only the first stays on when several are.</summary>
    private void EnsureValidState()
    {
        if (AllowSwitchOff || toggles.Count == 0)
            return;
        var first = toggles.FirstOrDefault(t => t.IsOn);
        if (first is null)
            toggles[0].IsOn = true;
        else
            NotifyToggleOn(first, notify: true);
    }
}
