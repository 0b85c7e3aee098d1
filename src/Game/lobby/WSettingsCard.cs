using Engine.UI;

/// <summary>
/// The settings card: whether picking a block glides the camera onto it, the music and effects volumes (0 to 100)
/// and a way to the controls card. Every change is stored at once under the agreed preference keys; the card shows
/// the stored values each time it opens.
/// </summary>
public class WSettingsCard : WCard
{
    public Toggle? glideOn;
    public Toggle? glideOff;
    public Slider? music;
    public Slider? effects;
    public WControlsCard? controls;

    /// <summary>Raised after a volume changed, with the preference key and the new value.</summary>
    public event Action<string, int>? VolumeChanged;

    public override void Show()
    {
        var glide = Prefs.GetInt(WPrefKeys.CameraGlide, 1) != 0;
        glideOn?.SetIsOnWithoutNotify(glide);
        glideOff?.SetIsOnWithoutNotify(!glide);
        music?.SetValueWithoutNotify(Volume(WPrefKeys.MusicVolume));
        effects?.SetValueWithoutNotify(Volume(WPrefKeys.EffectsVolume));
        base.Show();
    }

    protected override void OnEnable()
    {
        WButtonEx.BtnOnClick += OnButtonClick;
        WButtonEx.ToggleOnClick += OnToggleClick;
        WButtonEx.SliderOnChange += OnSliderChange;
    }

    protected override void OnDisable()
    {
        WButtonEx.BtnOnClick -= OnButtonClick;
        WButtonEx.ToggleOnClick -= OnToggleClick;
        WButtonEx.SliderOnChange -= OnSliderChange;
    }

    /// <summary>A stored volume, 0 to 100; absent reads as 100.</summary>
    private int Volume(string key) => Math.Clamp(Prefs.GetInt(key, 100), 0, 100);

    private void OnButtonClick(string name)
    {
        switch (name)
        {
            case Cards.BtnSettingsClose:
                Close();
                break;
            case Cards.BtnSettingsControls:
                controls?.Show();
                break;
        }
    }

    private void OnToggleClick(string name, bool value)
    {
        // As with the lobby's sound toggles, the toggle's name decides and both show the one stored switch.
        bool on;
        switch (name)
        {
            case Cards.GlideOn:
                on = true;
                break;
            case Cards.GlideOff:
                on = false;
                break;
            default:
                return;
        }
        Prefs.SetInt(WPrefKeys.CameraGlide, on ? 1 : 0);
        glideOn?.SetIsOnWithoutNotify(on);
        glideOff?.SetIsOnWithoutNotify(!on);
    }

    private void OnSliderChange(string name, float value)
    {
        var key = name switch
        {
            Cards.MusicSlider => WPrefKeys.MusicVolume,
            Cards.EffectsSlider => WPrefKeys.EffectsVolume,
            _ => null,
        };
        if (key is null || !float.IsFinite(value))
            return;
        var volume = Math.Clamp((int)MathF.Round(value), 0, 100);
        Prefs.SetInt(key, volume);
        VolumeChanged?.Invoke(key, volume);
    }
}
