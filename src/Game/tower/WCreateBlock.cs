using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Steps through the six block types and re-colours the 30-block preview tower with a material of the
/// chosen type. The choice is stored under "TovikMat"; it changes the preview only.
/// </summary>
public class WCreateBlock : Component
{
    public enum sovikType
    {
        Basic = 0,
        Wood = 1,
        Brick = 2,
        Ice = 3,
        ColorFull = 4,
        Gold = 5,
    }

    /// <summary>The preview tower's blocks, at least 30, each with a mesh renderer.</summary>
    public SceneObject[] sovikSet = [];

    /// <summary>Floor-count label; always "10".</summary>
    public Text? sovikNumLabel;

    /// <summary>Name of the selected type.</summary>
    public Text? sovikTypeLabel;

    /// <summary>Material by type number; entries 0, 3 and 5 are used.</summary>
    public Material[] tovikMat = [];

    public Material[] tovikColorFulMat = [];

    public Material[] tovikWoodMat = [];

    public Material[] tovikBrickMat = [];

    /// <summary>The selected type.</summary>
    public sovikType zenType;

    private readonly Random random = new();
    private int curSovikCnt = 30;

    /// <summary>Number of preview blocks re-coloured.</summary>
    public int CurSovikCnt => curSovikCnt;

    protected override void OnEnable()
    {
        WButtonEx.BtnOnClick += WButtonEx_BtnOnClick;
        zenType = Prefs.GetString(WPrefKeys.TovikType) switch
        {
            "Wood" => sovikType.Wood,
            "Brick" => sovikType.Brick,
            "Ice" => sovikType.Ice,
            "ColorFull" => sovikType.ColorFull,
            "Gold" => sovikType.Gold,
            _ => sovikType.Basic,
        };
        SetTypeLabel(zenType.ToString());
        Prefs.SetInt(WPrefKeys.TovikMat, (int)zenType);
        if (sovikNumLabel is not null)
            sovikNumLabel.Value = "10";
    }

    protected override void OnDisable()
    {
        WButtonEx.BtnOnClick -= WButtonEx_BtnOnClick;
    }

    protected override void Start()
    {
        Assets.Collect();
    }

    protected virtual void WButtonEx_BtnOnClick(string name)
    {
        switch (name)
        {
            case "Btn_Type_Right":
                StepRight();
                break;
            case "Btn_Type_Left":
                StepLeft();
                break;
            default:
                return;
        }
        SetTypeLabel(LabelAfterStep(zenType, right: name == "Btn_Type_Right"));
        Recolour();
    }

    /// <summary>The label shown after a step; the many-coloured type is spelt differently by direction.</summary>
    public static string LabelAfterStep(sovikType type, bool right) => type switch
    {
        sovikType.ColorFull => right ? "ColorFul" : "Colorfull",
        _ => type.ToString(),
    };

    private void StepRight() => zenType = zenType == sovikType.Gold ? sovikType.Basic : zenType + 1;

    private void StepLeft() => zenType = zenType == sovikType.Basic ? sovikType.Gold : zenType - 1;

    private void Recolour()
    {
        for (var i = 0; i < curSovikCnt; i++)
        {
            var material = zenType switch
            {
                sovikType.Basic => tovikMat[0],
                sovikType.Wood => tovikWoodMat[random.Next(0, 4)],
                sovikType.Brick => tovikBrickMat[random.Next(0, 3)],
                sovikType.Ice => tovikMat[3],
                sovikType.ColorFull => tovikColorFulMat[random.Next(0, 11)],
                _ => tovikMat[5],
            };
            var renderer = sovikSet[i].GetComponent<MeshRenderer>()
                ?? throw new InvalidOperationException($"Preview block '{sovikSet[i].Name}' has no MeshRenderer.");
            renderer.Material = material;
            Prefs.SetInt(WPrefKeys.TovikMat, (int)zenType);
        }
    }

    private void SetTypeLabel(string text)
    {
        if (sovikTypeLabel is not null)
            sovikTypeLabel.Value = text;
    }
}
