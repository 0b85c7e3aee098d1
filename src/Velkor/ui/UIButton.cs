using Engine;
using Engine.UI;

namespace Velkor.UI;

/// <summary>
/// A click button with two kinds of listener: the editor-bound event and one callback set from code. A click
/// reaches both whatever the button's interactable state; the state only changes its tint.
/// </summary>
public class UIButton : Selectable, IPointerClickHandler
{
    /// <summary>Listeners bound when the screen is built.</summary>
    public EngineEvent? btnEvent = new();

    /// <summary>The one listener set from code; a new one replaces it.</summary>
    public Action? btnAction;

    /// <summary>The group the button belongs to, for screens that tell buttons apart; the kit itself never reads it.</summary>
    public UIGroup? uiGroup;

    /// <summary>Stores <paramref name="clickAction"/> as the code listener, replacing any earlier one.</summary>
    public void AddClickListener(Action clickAction) => btnAction = clickAction;

    public void RemoveClickListener() => btnAction = null;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        btnEvent?.Invoke();
        btnAction?.Invoke();
    }

    /// <summary>The image is what the pointer hits.</summary>
    protected override void RequireComponents(RequiredComponents required) => required.Add<Image>();

    /// <summary>A copy starts without listeners and keeps its group when the group lies outside the copied tree.</summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        btnEvent = new EngineEvent();
        btnAction = null;
        uiGroup = map.Map(uiGroup);
    }
}
