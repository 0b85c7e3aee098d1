namespace Engine;

/// <summary>
/// Base of everything the engine can destroy. A destroyed object counts as none:
/// test it with <see cref="Alive"/> rather than against null.
/// </summary>
public abstract class EngineObject
{
    /// <summary>False once the object has been destroyed (at the end of the frame, or at once for the immediate form).</summary>
    public bool IsAlive { get; private protected set; } = true;

    /// <summary>True when <paramref name="obj"/> is set and not destroyed.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && obj.IsAlive;
}
