namespace Engine.Rendering;

/// <summary>
/// The cameras of one runtime in creation order, gathered again only when a camera wakes or goes, so finding the
/// main camera every frame looks at the cameras instead of every component. Activity and tags are read on each
/// query, so enabling, disabling or retagging a camera needs no notice.
/// </summary>
internal sealed class CameraRegistry
{
    private readonly Runtime runtime;
    private readonly List<Camera> cameras = new();
    private bool changed = true;

    public CameraRegistry(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>A camera woke or was destroyed.</summary>
    public void Changed() => changed = true;

    /// <summary>The active camera tagged "MainCamera", else the first active camera; null when there is none.</summary>
    public Camera? Main()
    {
        if (changed)
        {
            changed = false;
            cameras.Clear();
            var all = runtime.AllComponents;
            for (var i = 0; i < all.Count; i++)
            {
                if (all[i] is Camera { IsAlive: true } c)
                    cameras.Add(c);
            }
        }
        Camera? first = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (!cam.IsAlive || !cam.IsActiveAndEnabled)
                continue;
            if (cam.CompareTag(Camera.MainCameraTag))
                return cam;
            first ??= cam;
        }
        return first;
    }
}
