using System.Collections;
using Engine;
using Engine.Scenes;
using Engine.UI;

/// <summary>A plain screen that loads the match as the only scene and shows the progress in percent.</summary>
public class WLoading : Component
{
    public const string GameSceneName = "Game";

    /// <summary>The progress text.</summary>
    public Text? progressLabel;

    protected override void Start()
    {
        Assets.Collect();
        StartTask(LoadGame());
    }

    protected virtual IEnumerator LoadGame()
    {
        var load = Scenes.LoadSceneAsync(GameSceneName, LoadSceneMode.Single);
        while (true)
        {
            if (load.IsDone)
                yield break;
            var p = (int)Math.Round(load.Progress * 100f, MidpointRounding.ToEven);
            SetLabel($"Loading...{p}%");
            if (load.IsDone)
                SetLabel("Loading...100%");
            yield return null;
        }
    }

    private void SetLabel(string text)
    {
        if (progressLabel is not null)
            progressLabel.Value = text;
    }
}
