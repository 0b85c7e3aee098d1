using Engine;
using Engine.Assets;
using Engine.UI;
using Velkor.Localization;

namespace Velkor.Popup;

/// <summary>The popup view: title, content and a row of buttons cloned from a template for each showing.</summary>
public class Popup : Component
{
    public const string UndefinedButtonLine = "요청 타입이 PopupInfo에 정의되어 있지 않습니다.";

    public Text? txt_title;

    public Text? txt_content;

    /// <summary>Parent of the created buttons; its layout arranges them.</summary>
    public Transform? root_button;

    /// <summary>The button cloned for each kind; kept outside <see cref="root_button"/>, inactive.</summary>
    public SceneObject? basic_PopupButton;

    public PopupInfoDictionary dic_popupButtonInfo = new();

    /// <summary>Whether the popup's own object is active (by its own flag).</summary>
    public bool IsShow => SceneObject.ActiveSelf;

    /// <summary>The buttons of the current showing.</summary>
    public IReadOnlyList<PopupButton> Buttons => root_button is null ? [] : root_button.SceneObject.GetComponentsInChildren<PopupButton>(includeInactive: true);

    public void OnInitialize(PopupInfo info)
    {
        txt_title!.Value = info.Title;
        txt_content!.Value = info.Content;
        SetButtons(info.Buttons);
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide()
    {
        foreach (var button in Buttons)
            Runtime.DestroyImmediate(button.SceneObject);
        SceneObject.SetActive(false);
    }

    /// <summary>Clones the template once per kind, in order; a kind without an entry (or no text service) keeps the template's look.</summary>
    protected virtual void SetButtons(PopupButtonType[]? btns)
    {
        // A description without buttons shows an empty row; the service closes such a popup from the dimming layer or the back key.
        foreach (var kind in btns ?? [])
        {
            var clone = Instantiate(basic_PopupButton, root_button)!;
            clone.Transform.LocalScale = System.Numerics.Vector3.One;
            clone.SetActive(true);
            var button = clone.GetComponent<PopupButton>()!;
            button.enm_type = kind;
            if (!TryLabel(button, kind))
                Log.Info(UndefinedButtonLine);
        }
    }

    /// <summary>
    /// The guarded step: the kind's label and colour; false when anything in it fails (no entry, no text service, a
    /// lookup that throws), leaving the clone with the template's look. Whatever fails, the showing goes on: by now
    /// time may already stand still, and a popup left unshown would have nothing to close it.
    /// </summary>
    private bool TryLabel(PopupButton button, PopupButtonType kind)
    {
        try
        {
            if (!dic_popupButtonInfo.TryGetValue(kind, out var look) || LocalizationManager.Instance is not { } texts)
                return false;
            var name = texts.GetText(look.str_name);
            var color = dic_popupButtonInfo[kind].color_button;
            button.Name = name;
            button.Color = color;
            return true;
        }
        catch (Exception ex)
        {
            Log.Info($"{kind}: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The button table can be authored in a template: kinds as keys, records of label key and colour as values.</summary>
    protected override void ReadFields(TemplateFields fields) =>
        fields.Table(nameof(dic_popupButtonInfo), dic_popupButtonInfo, k => k.Enum<PopupButtonType>(), v =>
        {
            var r = v.Fields();
            return new PopupButtonInfo
            {
                str_name = r.String(nameof(PopupButtonInfo.str_name), ""),
                color_button = r.Color(nameof(PopupButtonInfo.color_button), Color.White),
            };
        });

    /// <summary>A copy fills its own labels and row, from its own copy of the button table.</summary>
    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        txt_title = map.Map(txt_title);
        txt_content = map.Map(txt_content);
        root_button = map.Map(root_button);
        basic_PopupButton = map.Map(basic_PopupButton);
        var table = new PopupInfoDictionary();
        foreach (var (kind, look) in dic_popupButtonInfo)
            table.Add(kind, new PopupButtonInfo { str_name = look.str_name, color_button = look.color_button });
        dic_popupButtonInfo = table;
    }

    /// <summary>A hook for views that colour their buttons themselves; nothing calls it.</summary>
    protected virtual void SetButtonColor()
    {
    }
}
