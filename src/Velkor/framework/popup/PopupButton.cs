using Engine;
using Engine.UI;

namespace Velkor.Popup;

/// <summary>A button of the popup's row: pressing it tells the popup service its kind, which closes the popup.</summary>
public class PopupButton : Button
{
    /// <summary>The service to report to; found among the ancestors on the first frame when not set.</summary>
    public PopupManager? obj_manager;

    public PopupButtonType enm_type;

    public PopupButtonType Type
    {
        get => enm_type;
        set => enm_type = value;
    }

    /// <summary>The text of the first label on this object or below it (inactive ones included).</summary>
    public new string Name
    {
        get => Label?.Value ?? "";
        set
        {
            if (Label is { } label)
                label.Value = value;
        }
    }

    /// <summary>The colour of the image on this button's own object.</summary>
    public Color Color
    {
        get => GetComponent<Image>()?.Color ?? Color.White;
        set
        {
            if (GetComponent<Image>() is { } image)
                image.Color = value;
        }
    }

    private Text? Label => GetComponentInChildren<Text>(includeInactive: true);

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        // Only the primary button presses; an interactable flag does not keep the popup open.
        if (eventData.Button == 0 && Alive(obj_manager))
            obj_manager.OnClosePopup(enm_type);
    }

    /// <summary>Enter or the pad's A on the focused button presses it as a click does.</summary>
    public override void OnSubmit()
    {
        base.OnSubmit();
        if (Alive(obj_manager))
            obj_manager.OnClosePopup(enm_type);
    }

    protected override void Start()
    {
        base.Start();
        if (!Alive(obj_manager))
            obj_manager = GetComponentInParent<PopupManager>();
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        obj_manager = map.Map(obj_manager);
    }
}
