namespace Engine.UI;

/// <summary>Dispatches pointer events to UI widgets once a frame, after input.</summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;

    internal UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    internal void Process()
    {
        _ = runtime;
    }
}
