/// <summary>
/// A recorded match to watch again: the match as kept in the records (turns included), the tower's blocks by name
/// in the template's order, and the blocks' poses at every physics step at which one moved. Step 0 holds every
/// block; later steps only the blocks that moved.
/// </summary>
public sealed class Replay
{
    public Replay(MatchRecord match, IReadOnlyList<string> blocks, ReplayFrames frames, int stepCount)
    {
        Match = match;
        Blocks = blocks;
        Frames = frames;
        StepCount = stepCount;
    }

    /// <summary>The match (its replay bytes left out).</summary>
    public MatchRecord Match { get; }

    /// <summary>Block names in the tower template's order; a frame's block index points here.</summary>
    public IReadOnlyList<string> Blocks { get; }

    public ReplayFrames Frames { get; }

    /// <summary>Physics steps from the match's start to its end.</summary>
    public int StepCount { get; }

    /// <summary>Seconds the replay lasts at normal speed.</summary>
    public float Seconds => StepCount * Engine.Clock.FixedDeltaTime;
}
