using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The same push on the same tower ends bit for bit alike in every process, on one thread or many: a seed must
/// replay a headless match. Jitter2's regular solve order changes from one process to the next, which only a run
/// in another process shows.
/// </summary>
public class ReplayTests
{
    /// <summary>The argument that makes the test assembly run <see cref="Replay"/> and print its digest.</summary>
    public const string ProbeArgument = "--replay-push";

    [Fact]
    public void A_push_ends_bit_for_bit_alike_in_other_processes_and_on_worker_threads()
    {
        var here = Replay(multiThreaded: false);
        Assert.Equal(here, Replay(multiThreaded: true));
        for (var run = 0; run < 3; run++)
            Assert.Equal(here, ReplayInAnotherProcess());
    }

    /// <summary>
    /// A 12-floor tower (36 bodies, enough for worker threads) settles, one block is pushed off-centre, and the tower
    /// moves for 4 s.
    /// </summary>
    internal static string Replay(bool multiThreaded)
    {
        using var w = new TestWorld();
        w.Runtime.Physics.MultiThreaded = multiThreaded;
        w.Runtime.Physics.AllowSleeping = false;
        var tower = new TowerFixture(w.Runtime, 12);
        w.RunPhysicsSteps(25);
        var block = tower.Block(3, 0);
        block.GetComponent<Rigidbody>()!.AddForceAtPosition(block.Transform.Forward * 3000f, block.Transform.Position + (block.Transform.Right * 0.3f));
        w.RunPhysicsSteps(200);
        var digest = new StringBuilder();
        foreach (var b in tower.Blocks)
        {
            var p = b.Transform.Position;
            digest.Append(CultureInfo.InvariantCulture, $"{BitConverter.SingleToInt32Bits(p.X):x8}{BitConverter.SingleToInt32Bits(p.Y):x8}{BitConverter.SingleToInt32Bits(p.Z):x8} ");
        }
        return digest.ToString().TrimEnd();
    }

    private static string ReplayInAnotherProcess()
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(ReplayTests).Assembly.Location);
        info.ArgumentList.Add(ProbeArgument);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the replay process did not finish");
        Assert.True(process.ExitCode == 0, $"the replay process failed: {errors.Result}");
        return output.Result.Trim();
    }
}

/// <summary>The test assembly's entry point: runs one replay for <see cref="ReplayTests"/> when asked.</summary>
internal static class ReplayProbe
{
    public static int Main(string[] args)
    {
        if (args.Length != 1 || args[0] != ReplayTests.ProbeArgument)
        {
            Console.Error.WriteLine($"usage: dotnet Engine.Tests.dll {ReplayTests.ProbeArgument}");
            return 2;
        }
        Console.WriteLine(ReplayTests.Replay(multiThreaded: false));
        return 0;
    }
}
