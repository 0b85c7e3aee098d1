/*
 * Turns the command line into Options, sets up one Runtime with the game's scenes, and drives it
 * by one of two hosts. The headless branch steps frames without touching a display and returns 0;
 * the other checks the display first and hands it to the window host, whose result becomes the
 * exit code. Registration must come before the start, because the start loads scenes by their
 * registered names.
 */
using Engine;
using Engine.Desktop;
using Engine.Hosting;

namespace Pairs;

/// <summary>
/// Starts the game: in a window, or headless for a fixed number of frames. Options: --headless, --frames N,
/// --data-dir DIR, --lang English|Korean, --screenshot FILE (a PNG of the last frame, then quit), --seed N (the first deal: one seed,
/// one order of cards).
/// </summary>
public static class Program
{
    public const int UsageExitCode = 2;

    public static int Main(string[] args)
    {
        // Parsed before the runtime exists, so a bad command line ends with a message and the
        // usage code and nothing set up.
        if (!Options.TryParse(args, out var options, out var problem))
        {
            Console.Error.WriteLine($"pairs: {problem}");
            Console.Error.WriteLine("usage: Pairs [--headless] [--frames N] [--data-dir DIR] [--lang English|Korean] [--screenshot FILE] [--seed N]");
            return UsageExitCode;
        }
        // The name gives the window title, the log and lock files and the default data folder ($XDG_DATA_HOME/pairs).
        using var runtime = new Runtime(new RuntimeOptions
        {
            AppName = PairsGame.AppName,
            DataDir = options.DataDir,
            Language = options.Language,
        });
        // Set before any scene loads: the board reads it for its first deal and falls back to the
        // tick count when it is null.
        PairsGame.FirstSeed = options.Seed;
        PairsGame.Register(runtime);
        PairsGame.Start(runtime);
        if (options.Headless)
        {
            var host = new HeadlessHost(runtime);
            // Without --frames the limit is int.MaxValue, in effect running until something else
            // ends it. The screenshot path is not used in this branch.
            host.Run(options.Frames ?? int.MaxValue);
            runtime.RequestQuit();
            // One more step after the request gives the runtime a frame in which to act on it.
            host.Step();
            return 0;
        }
        using var display = DisplayCheck.ScreenProbe.OpenChecked();
        if (display.Status != DisplayStatus.Ready)
        {
            Console.Error.WriteLine(DisplayCheck.Message(display.Status));
            // Scripts can tell a missing display from a window that failed to open by the two exit
            // codes.
            return display.Status == DisplayStatus.NoDisplay ? RaylibHost.NoDisplayExitCode : NativeLog.WindowFailedExitCode;
        }
        // An explicit --frames wins; otherwise a screenshot run is limited to 90 frames, and a
        // plain run gets null, no count.
        var window = new WindowOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            Frames = options.Frames ?? (options.ScreenshotPath is null ? null : 90),
            DisplayChecked = true,
        };
        runtime.Screen.Resize(window.Width, window.Height);
        return new RaylibHost(runtime, window, display).Run();
    }
}

/// <summary>The command line.</summary>
public sealed record Options(bool Headless, int? Frames, string? DataDir, string? Language, string? ScreenshotPath, int? Seed = null)
{
    /// <summary>
    /// Reads left to right and stops at the first problem, with the message in problem; options
    /// then holds only what was read before it. A repeated option keeps its last value.
    /// </summary>
    public static bool TryParse(string[] args, out Options options, out string problem)
    {
        options = new Options(false, null, null, null, null);
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg == "--headless")
            {
                options = options with { Headless = true };
                continue;
            }
            if (arg is not ("--frames" or "--data-dir" or "--lang" or "--screenshot" or "--seed"))
            {
                problem = $"unknown option '{arg}'";
                return false;
            }
            if (i + 1 >= args.Length || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                problem = $"{arg} needs a value";
                return false;
            }
            // Steps onto the value, so the loop's own increment moves on to the next option.
            var value = args[++i];
            switch (arg)
            {
                // NumberStyles.None takes digits only, so "-5" and "+5" do not parse; "0" parses
                // but fails the range test. Both kinds fall through to the next case, which
                // reports them.
                case "--frames" when int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frames) && frames > 0:
                    options = options with { Frames = frames };
                    break;
                case "--frames":
                    problem = $"--frames must be a whole number above 0, not '{value}'";
                    return false;
                // A leading sign is allowed here, since any int can seed the shuffle: "-5" is
                // valid.
                case "--seed" when int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var seed):
                    options = options with { Seed = seed };
                    break;
                case "--seed":
                    problem = $"--seed must be a whole number, not '{value}'";
                    return false;
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--lang":
                    options = options with { Language = value };
                    break;
                // Only --screenshot can reach this, as the check above lets just five names
                // through and the other four have cases.
                default:
                    options = options with { ScreenshotPath = value };
                    break;
            }
        }
        return true;
    }
}
