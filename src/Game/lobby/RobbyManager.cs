using Engine;
using Engine.Input;
using Engine.UI;
using Velkor.Localization;
using Velkor.Popup;
using Velkor.SceneManageMent;

/// <summary>
/// The lobby: chooses the play mode, steps the three themes, switches the sound and starts the tower choice.
/// It rebuilds its display from the preference store and the game state each time it is enabled.
/// </summary>
public class RobbyManager : Component
{
    public const string SoundOnText = "Sound On";
    public const string SoundOffText = "Sound Off";

    /// <summary>Selection marks of the mode buttons, in the order of <see cref="WState.EPlayMode"/>.</summary>
    public SceneObject[] BtnToggle = [];

    /// <summary>Theme displays; theme t is shown by entry t - 1.</summary>
    public SceneObject[] thema = [];

    public Color selectedColor = Color.White;

    /// <summary>The mode buttons' images, same order as <see cref="BtnToggle"/>.</summary>
    public Image[] btnImage = [];

    public Image? spSound;

    /// <summary>0: sound on, 1: sound off.</summary>
    public Sprite?[] spSoundOnOff = [];

    public Text? textSoundOnOff;

    /// <summary>The two sound toggles, "Sound_On" and "Sound_Off": they always show the stored switch, as the button does.</summary>
    public Toggle? toggleSoundOn;

    public Toggle? toggleSoundOff;

    /// <summary>The computer level toggles, in the order Easy, Normal, Hard ("Level_Easy", "Level_Normal", "Level_Hard").</summary>
    public Toggle?[] levelToggles = [];

    public static readonly string[] LevelToggleNames = ["Level_Easy", "Level_Normal", "Level_Hard"];

    /// <summary>The level toggles' captions, in the same order; each is also its text key.</summary>
    public static readonly string[] LevelCaptions = ["Easy", "Normal", "Hard"];

    /// <summary>The settings card the settings entry opens.</summary>
    public WSettingsCard? settings;

    public const string QuitQuestion = "Quit the game?";
    public const string QuitTitle = "Quit";

    private int indexThema;
    private bool isSoundOn = true;

    /// <summary>The theme read when the lobby was last enabled.</summary>
    public int IndexThema => indexThema;

    public bool IsSoundOn => isSoundOn;

    /// <summary>Start button: on to the tower choice.</summary>
    public virtual void BtnStart()
    {
        var loader = SceneLoader.Instance;
        if (EngineObject.Alive(loader))
            loader.LoadScene(SceneType.CreateBlock2);
    }

    /// <summary>Sound button: flips the switch, its picture and text, and stores it.</summary>
    public virtual void SoundOnOff() => SetSound(!isSoundOn);

    protected override void OnEnable()
    {
        var t = Prefs.GetInt(WPrefKeys.CurThema);
        if (t == 0)
            t = 1;
        indexThema = t;
        WButtonEx.BtnOnClick += WButtonEx_BtnOnClick;
        WButtonEx.ToggleOnClick += WButtonEx_ToggleOnClick;
        Refresh();
    }

    protected override void OnDisable()
    {
        WButtonEx.BtnOnClick -= WButtonEx_BtnOnClick;
        WButtonEx.ToggleOnClick -= WButtonEx_ToggleOnClick;
    }

    /// <summary>
    /// Escape asks before quitting; an open card or popup takes Escape for itself (the popup service answers the
    /// question's "No" to a second Escape).
    /// </summary>
    protected override void Update()
    {
        if (!Input.GetKeyUp(Key.Escape, SceneObject.Scene) || WCard.EscapeTaken(Runtime))
            return;
        AskQuit();
    }

    /// <summary>Asks through the popup service whether to quit; without one, quits as before.</summary>
    public void AskQuit()
    {
        var popups = PopupManager.Instance;
        if (popups is null)
        {
            Device.Quit();
            return;
        }
        var texts = LocalizationManager.Instance;
        popups.ShowPopup(new PopupInfo.Builder()
            .SetTitle(texts?.GetText(QuitTitle) ?? QuitTitle)
            .SetContent(texts?.GetText(QuitQuestion) ?? QuitQuestion)
            .SetButtons([PopupButtonType.Yes, PopupButtonType.No])
            .SetListener(answer =>
            {
                if (answer == PopupButtonType.Yes)
                    Device.Quit();
            })
            .Build());
    }

    protected override void OnApplicationQuit()
    {
        Prefs.SetInt(WPrefKeys.GameCnt, 0);
    }

    protected virtual void WButtonEx_BtnOnClick(string name)
    {
        switch (name)
        {
            case "Btn_1PvsCom":
                SelectMode(WState.EPlayMode.e1PvsCom);
                break;
            case "Btn_1Pvs2P":
                SelectMode(WState.EPlayMode.e1Pvs2P);
                break;
            case "Btn_FreeMode":
                SelectMode(WState.EPlayMode.eFreeMode);
                break;
            case "Btn_Start":
                BtnStart();
                break;
            case "Btn_Next":
                NextThema();
                break;
            case RobbyScene.BtnSettings:
                settings?.Show();
                break;
        }
    }

    protected virtual void WButtonEx_ToggleOnClick(string name, bool value)
    {
        // The toggle's name alone decides; its reported value is not looked at.
        switch (name)
        {
            case "Sound_On":
                SetSound(true);
                Log.Info("사운드온");
                break;
            case "Sound_Off":
                SetSound(false);
                Log.Info("사운드오프");
                break;
            default:
                var level = Array.IndexOf(LevelToggleNames, name);
                if (level >= 0)
                    SetLevel((WComputer.ComputerLevel)level);
                break;
        }
    }

    private void Refresh()
    {
        TintAllWhite();
        ShowThema(indexThema);
        ShowMode((int)WState.playMode);
        ShowSound(on: Prefs.GetString(WPrefKeys.Sound) != WPrefKeys.SoundOffValue);
        ShowLevel(WComputer.LevelFromName(Prefs.GetString(WPrefKeys.ComLevel)));
    }

    /// <summary>The computer level chosen with its toggles: stored, and the three toggles show it.</summary>
    private void SetLevel(WComputer.ComputerLevel level)
    {
        ShowLevel(level);
        Prefs.SetString(WPrefKeys.ComLevel, level.ToString());
    }

    private void ShowLevel(WComputer.ComputerLevel level)
    {
        for (var i = 0; i < levelToggles.Length; i++)
            levelToggles[i]?.SetIsOnWithoutNotify(i == (int)level);
    }

    private void SelectMode(WState.EPlayMode mode)
    {
        TintAllWhite();
        ShowMode((int)mode);
        WState.Instance.PlayMode = mode;
    }

    private void NextThema()
    {
        int next;
        if (thema[0].ActiveSelf)
            next = 2;
        else if (thema[1].ActiveSelf)
            next = 3;
        else if (thema[2].ActiveSelf)
            next = 1;
        else
            return;
        ShowThema(next);
        Prefs.SetInt(WPrefKeys.CurThema, next);
    }

    private void TintAllWhite()
    {
        foreach (var image in btnImage)
            image.Color = Color.White;
    }

    /// <summary>Themes 1 to 3 show their display only; any other value leaves the displays as they are.</summary>
    private void ShowThema(int t)
    {
        if (t is < 1 or > 3)
            return;
        for (var i = 0; i < 3; i++)
            thema[i].SetActive(i == t - 1);
    }

    private void ShowMode(int m)
    {
        for (var i = 0; i < 3; i++)
            BtnToggle[i].SetActive(i == m);
        btnImage[m].Color = selectedColor;
    }

    /// <summary>One switch behind both controls: stored, shown on the button and the toggles, and heard (or not).</summary>
    private void SetSound(bool on)
    {
        ShowSound(on);
        Prefs.SetString(WPrefKeys.Sound, on ? WPrefKeys.SoundOnValue : WPrefKeys.SoundOffValue);
    }

    private void ShowSound(bool on)
    {
        // Without notifying: a toggle set to match the switch is not a press of it.
        toggleSoundOn?.SetIsOnWithoutNotify(on);
        toggleSoundOff?.SetIsOnWithoutNotify(!on);
        WSoundSwitch.Apply(Runtime, on);
        if (spSound is not null)
            spSound.Sprite = spSoundOnOff[on ? 0 : 1];
        isSoundOn = on;
        if (textSoundOnOff is not null)
            textSoundOnOff.Value = on ? SoundOnText : SoundOffText;
        WState.Instance.SoundOn = on;
    }
}
