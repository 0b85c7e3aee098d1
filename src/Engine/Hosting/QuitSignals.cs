using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// SIGTERM (a logout, a service manager) and SIGINT (Ctrl+C) end the run the way closing the window does: the
/// quit moment reaches every component and the preferences are written. A second signal, while the first quit
/// is still under way, ends the process at once as usual.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly Runtime runtime;
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    public QuitSignals(Runtime runtime)
    {
        this.runtime = runtime;
        if (OperatingSystem.IsWindows())
            return;
        registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
        registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal));
    }

    /// <remarks>Called on a thread of the runtime's signal handling, never on the frame loop.</remarks>
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1)
            return;
        context.Cancel = true;
        runtime.Log.Info($"Received {context.Signal}: quitting");
        runtime.RequestQuit();
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
        registrations.Clear();
    }
}
