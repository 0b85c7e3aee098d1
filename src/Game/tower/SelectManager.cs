using System.Numerics;
using Engine;
using Engine.Assets;
using Engine.Input;
using Engine.UI;
using Velkor.SceneManageMent;

/// <summary>
/// The tower choice: shows one block-set template at a time with its title, steps through all of them
/// in a ring, remembers the choice under "CurBlockNum" and starts the match.
/// </summary>
public class SelectManager : Component
{
    public const string TemplateFolder = "TovikBlockSet";
    public const string TemplatePrefix = "TovikBlockSet/TovikBlockSet_";

    /// <summary>Preview turn: 30 degrees about the vertical axis, not tilted.</summary>
    public static readonly Vector3 PreviewEuler = new(0f, 30f, 0f);

    /// <summary>Number of the template shown.</summary>
    public int m_nCurBlockNum;

    /// <summary>Shows the shown template's title.</summary>
    public Text? text_Title;

    /// <summary>Shows the chosen tower's own floor count (empty when it could not be loaded).</summary>
    public Text? text_Floors;

    /// <summary>Parent under which previews are created.</summary>
    public Transform? parents;

    /// <summary>Shown on the stand while the template of <see cref="m_nCurBlockNum"/> could not be loaded.</summary>
    public SceneObject? m_objLoadFault;

    /// <summary>The start button; it cannot be pressed while no tower is shown.</summary>
    public Selectable? m_btnStart;

    private int m_nMaxBlockNum;
    private SceneObject? m_objTovikSet;

    /// <summary>Highest template number, counted on the first frame.</summary>
    public int MaxBlockNum => m_nMaxBlockNum;

    /// <summary>The preview: the instance of the shown template, or none.</summary>
    public SceneObject? Preview => EngineObject.Alive(m_objTovikSet) ? m_objTovikSet : null;

    /// <summary>Whether the template shown was loaded: a match can be started with it.</summary>
    public bool CanStart => Preview is not null;

    public virtual void NextBlocks()
    {
        // A stored number outside the ring (templates removed since) steps into it, so only existing numbers are written.
        m_nCurBlockNum = m_nCurBlockNum >= 0 && m_nCurBlockNum < m_nMaxBlockNum ? m_nCurBlockNum + 1 : 0;
        Step();
    }

    public virtual void PreviosBlocks()
    {
        m_nCurBlockNum = m_nCurBlockNum <= 0 || m_nCurBlockNum > m_nMaxBlockNum ? m_nMaxBlockNum : m_nCurBlockNum - 1;
        Step();
    }

    public virtual void BtnClicked_Start()
    {
        if (!CanStart)
        {
            Log.Info($"Block set {m_nCurBlockNum} could not be loaded; the match is not started.");
            return;
        }
        var loader = SceneLoader.Instance;
        if (EngineObject.Alive(loader))
            loader.LoadScene(SceneType.Game);
    }

    protected override void Start()
    {
        m_nMaxBlockNum = CountTemplates() - 1;
        m_nCurBlockNum = Prefs.GetInt(WPrefKeys.CurBlockNum);
        Show(m_nCurBlockNum, store: false);
    }

    protected override void Update()
    {
        // Key-down here; the lobby and the match act on key-up.
        if (!Input.GetKeyDown(Key.Escape) || WCard.EscapeTaken(Runtime))
            return;
        var loader = SceneLoader.Instance;
        if (EngineObject.Alive(loader))
            loader.LoadScene(SceneType.Robby);
    }

    /// <summary>
    /// Templates numbered from 0 without gaps: the ring ends before the first missing number, so a gap or a stray
    /// file in the folder never gives a slot without a tower.
    /// </summary>
    private int CountTemplates()
    {
        var count = 0;
        while (Assets.Exists<Template>(TemplatePrefix + count.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            count++;
        var files = Assets.CountAssets(TemplateFolder);
        if (files > count)
            Log.Warning($"{TemplateFolder} holds {files - count} files besides the templates 0 to {count - 1}; they are not offered.");
        return count;
    }

    /// <summary>Only one template is held at a time: the old preview goes and unused assets are released first.</summary>
    private void Step()
    {
        // At once, not at the end of the frame: the next template's bodies must never meet the old ones.
        if (EngineObject.Alive(m_objTovikSet))
            Runtime.DestroyImmediate(m_objTovikSet);
        m_objTovikSet = null;
        Assets.UnloadUnused();
        Assets.Collect();
        Show(m_nCurBlockNum, store: true);
    }

    private void Show(int n, bool store)
    {
        var path = TemplatePrefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var template = Assets.Load<Template>(path);
        m_objTovikSet = Instantiate(template, parents);
        if (m_objTovikSet is null)
            Log.Info($"Block set '{path}' could not be loaded; no preview is shown.");
        else
            m_objTovikSet.Transform.EulerAngles = PreviewEuler;

        if (store && n >= 0 && n <= m_nMaxBlockNum)
            Prefs.SetInt(WPrefKeys.CurBlockNum, m_nCurBlockNum);

        var blockSet = m_objTovikSet?.GetComponent<WBlockSet>();
        // Never the previous tower's title over an empty stand: the fault note says what is wrong instead.
        if (text_Title is not null)
            text_Title.Value = blockSet?.m_strTitle ?? "";
        if (text_Floors is not null)
            text_Floors.Value = blockSet is null ? "" : blockSet.m_nFloorNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_objLoadFault?.SetActive(m_objTovikSet is null);
        if (m_btnStart is not null)
            m_btnStart.Interactable = m_objTovikSet is not null;
    }
}
