namespace Game.Tests.Match.Online;

/// <summary>The baselines kept for deltas stay within their window however the ticks come (gaps at rest, lost states).</summary>
public sealed class SnapshotWindowTests
{
    [Theory]
    [InlineData(1u)] // a state every tick
    [InlineData(3u)] // lost states between
    [InlineData(500u)] // long rests between pushes: each new state is far past the whole window
    public void Only_the_states_of_the_last_span_ticks_are_kept(uint every)
    {
        const int span = 16;
        var window = new SnapshotWindow(span);
        uint tick = 0;
        for (var i = 0; i < 400; i++)
        {
            tick += every;
            window.Add(new TowerSnapshot(tick, []));
            Assert.True(window.TryGet(tick, out _));
            Assert.InRange(window.Count, 1, span);
        }
        Assert.False(window.TryGet(tick - span, out _));
        // The one before is a baseline still when it lies within the window.
        Assert.Equal(every < span, window.TryGet(tick - every, out _));
    }
}
