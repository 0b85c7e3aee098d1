using Engine.Desktop;

namespace EndToEnd.Tests;

/// <summary>
/// Presses raylib misses, told by another source and held for one frame. Each frame of a case reads
/// raw/held/shown: the other source's presses (p) and releases (r) in order, raylib's state, and what the game sees.
/// </summary>
public sealed class ShortPressTests
{
    [Theory]
    [InlineData("pr/0/1 -/0/0 -/0/0", "a tap between two reads is shown down for one frame")]
    [InlineData("p/0/0 r/0/1 -/0/0", "a tap whose release comes after the next read")]
    [InlineData("pr/1/1 -/0/0 -/0/0", "raylib saw the press itself: nothing is added")]
    [InlineData("p/1/1 -/1/1 r/0/0 -/0/0", "a long click is raylib's alone")]
    [InlineData("pr/0/1 pr/0/0 -/0/1 -/0/0", "a second tap in the next frame waits one frame, so there are two presses")]
    [InlineData("p/1/1 rpr/0/0 -/0/1 -/0/0", "a tap right after a click's release waits for the release to be shown")]
    [InlineData("-/0/0 -/1/1 -/0/0", "no raw source: raylib's state as it is")]
    public void Presses_between_reads_reach_the_game_once_each(string frames, string what)
    {
        var presses = new ShortPresses(1);
        var n = 0;
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split('/');
            foreach (var e in parts[0])
            {
                if (e == 'p')
                    presses.RawPress(0);
                else if (e == 'r')
                    presses.RawRelease(0);
            }
            n++;
            Assert.True(presses.Held(0, parts[1] == "1") == (parts[2] == "1"), $"{what}: frame {n} ({frame})");
        }
    }

    [Fact]
    public void Inputs_are_apart_and_the_x_buttons_map_to_the_engine_s()
    {
        var presses = new ShortPresses(3);
        presses.RawPress(RawButtons.ButtonIndex(3));
        presses.RawRelease(RawButtons.ButtonIndex(3));
        Assert.False(presses.Held(0, false));
        Assert.True(presses.Held(1, false));
        Assert.False(presses.Held(2, false));
        Assert.Equal([0, 1, 2, -1, -1], new[] { 1, 3, 2, 4, 5 }.Select(RawButtons.ButtonIndex));
    }
}
