using Engine;
using Engine.Assets;

/// <summary>The root of a tower template: its floor count, its three top blocks and its titles.</summary>
public class WBlockSet : Component
{
    /// <summary>System language name for which the Korean title is shown.</summary>
    public const string KoreanLanguage = "Korean";

    /// <summary>Most floors a template may have: physics holds a tower of this height still, not much higher.</summary>
    public const int MaxFloors = 100;

    public int m_nFloorNum;

    /// <summary>The top floor's three blocks.</summary>
    public SceneObject?[] m_objTopBlocks = new SceneObject?[3];

    /// <summary>The title for the device's language; set when enabled.</summary>
    public string m_strTitle = "";

    public string m_strTitle_Kr = "";

    public string m_strTitle_En = "";

    protected override void ReadFields(TemplateFields fields)
    {
        // A tower without its floor count or its top blocks plays a match that can only end on time.
        if (fields.IsValidating && !fields.Has(nameof(m_nFloorNum)))
            fields.Refuse(nameof(m_nFloorNum), "missing (the tower's floor count)");
        m_nFloorNum = fields.Int(nameof(m_nFloorNum), m_nFloorNum, 1, MaxFloors);
        fields.Objects(nameof(m_objTopBlocks), 3, top => m_objTopBlocks = top);
        m_strTitle_Kr = fields.String(nameof(m_strTitle_Kr), m_strTitle_Kr) ?? "";
        m_strTitle_En = fields.String(nameof(m_strTitle_En), m_strTitle_En) ?? "";
    }

    protected override void OnEnable()
    {
        m_strTitle = Device.SystemLanguage == KoreanLanguage ? m_strTitle_Kr : m_strTitle_En;
    }
}
