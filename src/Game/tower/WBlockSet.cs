using Engine;
using Engine.Assets;

/// <summary>The root of a tower template: its floor count, its three top blocks and its titles.</summary>
public class WBlockSet : Component
{
    /// <summary>System language name for which the Korean title is shown.</summary>
    public const string KoreanLanguage = "Korean";

    public int m_nFloorNum;

    /// <summary>The top floor's three blocks.</summary>
    public SceneObject?[] m_objTopBlocks = new SceneObject?[3];

    /// <summary>The title for the device's language; set when enabled.</summary>
    public string m_strTitle = "";

    public string m_strTitle_Kr = "";

    public string m_strTitle_En = "";

    protected override void ReadFields(TemplateFields fields)
    {
        m_nFloorNum = fields.Int(nameof(m_nFloorNum), m_nFloorNum);
        fields.Objects(nameof(m_objTopBlocks), top => m_objTopBlocks = top);
        m_strTitle_Kr = fields.String(nameof(m_strTitle_Kr), m_strTitle_Kr) ?? "";
        m_strTitle_En = fields.String(nameof(m_strTitle_En), m_strTitle_En) ?? "";
    }

    protected override void OnEnable()
    {
        m_strTitle = Device.SystemLanguage == KoreanLanguage ? m_strTitle_Kr : m_strTitle_En;
    }
}
