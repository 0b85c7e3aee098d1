namespace Engine.Audio;

/// <summary>The runtime's audio device (silent without one).</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Runtime runtime;

    internal AudioSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public void Dispose()
    {
        _ = runtime;
    }
}
