using Engine;

namespace Velkor.Popup;

/// <summary>How one kind of popup button looks: the localisation key of its label and its colour.</summary>
public sealed class PopupButtonInfo
{
    public string str_name = "";

    public Color color_button = Color.White;
}

/// <summary>Label key and colour per button kind, authored with the popup.</summary>
public class PopupInfoDictionary : SerializableTable<PopupButtonType, PopupButtonInfo>
{
}
