using Engine.Tests;

namespace Game.Tests.Interaction;

/// <summary>A headless runtime for interaction and computer tests: scripted input, captured log, temporary data folder.</summary>
public sealed class PlayWorld(string? assetsDir = null) : TestWorld(assetsDir: assetsDir)
{
    /// <summary>Steps whole frames covering <paramref name="seconds"/> of game time.</summary>
    public void StepSeconds(float seconds) => Host.Run((int)MathF.Ceiling(seconds / Host.FrameTime));
}
