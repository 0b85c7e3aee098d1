/*
 * Checks Options.TryParse both ways: a full command line must yield the expected values, and a bad
 * one must be refused with its exact message.
 */
using Pairs;

namespace Pairs.Tests;

public class OptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The -4 after --seed must be read as its value, although it starts with a dash like an
        // option.
        Assert.True(Options.TryParse(["--headless", "--frames", "30", "--data-dir", "/tmp/d", "--lang", "Korean", "--screenshot", "s.png", "--seed", "-4"], out var o, out _));
        Assert.Equal(new Options(true, 30, "/tmp/d", "Korean", "s.png", -4), o);
    }

    [Theory]
    [InlineData("--frames 0", "--frames must be a whole number above 0, not '0'")]
    [InlineData("--frames 1.5", "--frames must be a whole number above 0, not '1.5'")]
    [InlineData("--seed many", "--seed must be a whole number, not 'many'")]
    [InlineData("--lang", "--lang needs a value")]
    [InlineData("--fast", "unknown option '--fast'")]
    public void A_bad_command_line_is_refused_with_what_is_wrong(string line, string problem)
    {
        // Splitting "--lang" gives a single element, which is how the missing value is reached.
        Assert.False(Options.TryParse(line.Split(' '), out _, out var said));
        Assert.Equal(problem, said);
    }
}
