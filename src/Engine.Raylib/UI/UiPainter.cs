namespace Engine.Desktop.UI;

/// <summary>Draws the runtime's UI over the 3D scene. Placeholder until the UI drawing lands.</summary>
public sealed class UiPainter : IDisposable
{
    public UiPainter()
    {
    }

    public void Draw(Engine.Runtime runtime)
    {
        _ = runtime;
    }

    public void Dispose()
    {
    }
}
