using Engine;
using Engine.UI;

/// <summary>Gives the label on its object one of two fixed texts, chosen once by the system language.</summary>
public class LocalizationText : Component
{
    public const string KoreanLanguage = "Korean";

    /// <summary>The Korean text.</summary>
    public string m_strKR = string.Empty;

    /// <summary>The text for every other language.</summary>
    public string m_strEN = string.Empty;

    protected override void Awake()
    {
        var label = GetComponent<Text>();
        if (label is null)
            return;
        label.Value = Device.SystemLanguage == KoreanLanguage ? m_strKR : m_strEN;
    }
}
