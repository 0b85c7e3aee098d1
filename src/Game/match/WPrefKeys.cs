/// <summary>Every preference store key the game uses. Keys are case-sensitive.</summary>
public static class WPrefKeys
{
    /// <summary>Integer: number n of the chosen template "TovikBlockSet/TovikBlockSet_" + n.</summary>
    public const string CurBlockNum = "CurBlockNum";

    /// <summary>Integer: the lobby theme, 1 to 3 (0 when never set, read as 1).</summary>
    public const string CurThema = "CurThema";

    /// <summary>String: "On" or "Off" (empty when never set, read as "On").</summary>
    public const string Sound = "Sound";

    /// <summary>Integer: matches started since the app last quit from the lobby or a match.</summary>
    public const string GameCnt = "GameCnt";

    /// <summary>Integer: the last selected block type, 0 to 5.</summary>
    public const string TovikMat = "TovikMat";

    /// <summary>String: the initial block type by name.</summary>
    public const string TovikType = "TovikType";

    /// <summary>String: the computer's level, "Easy", "Normal" or "Hard" (empty when never set, read as "Normal").</summary>
    public const string ComLevel = "ComLevel";

    /// <summary>Integer 0 to 100: the music's volume (absent reads as 100).</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>Integer 0 to 100: the sound effects' volume (absent reads as 100).</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>Integer: 1 when picking a block glides the camera onto it, 0 when not (absent reads as 1).</summary>
    public const string CameraGlide = "CameraGlide";

    /// <summary>Integer: 1 once the first match's controls card was dismissed.</summary>
    public const string ControlsSeen = "ControlsSeen";

    public const string SoundOnValue = "On";

    public const string SoundOffValue = "Off";
}
