using Engine;

namespace Velkor.Loading;

/// <summary>A loading indicator: a visible part shown and hidden by activating its root, registered by kind.</summary>
public class Loading : Component
{
    public const string MissingRootLine = "showLoading: gbj_root is null";

    /// <summary>The kind under which the service registers this indicator.</summary>
    public LoadingType loadingType = LoadingType.Common;

    /// <summary>The visible part.</summary>
    public SceneObject? gbj_root;

    public LoadingType Type => loadingType;

    /// <summary>Shows the root; false (and a log line) when there is none. The base ignores the operation.</summary>
    public virtual bool ShowLoading(IProgressOperation? operation)
    {
        if (!Alive(gbj_root))
        {
            Log.Info(MissingRootLine);
            return false;
        }
        gbj_root.SetActive(true);
        return true;
    }

    /// <summary>Hides the root and stops every frame task of the indicator.</summary>
    public virtual void HideLoading()
    {
        gbj_root?.SetActive(false);
        StopAllTasks();
    }

    protected override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        gbj_root = map.Map(gbj_root);
    }
}
