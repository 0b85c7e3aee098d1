using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// raylib's log, routed to standard error. It also turns raylib's fatal path into a clean exit: when GLFW fails
/// while the window is being opened (the X server went away after the display check, or refused a context),
/// raylib would go on and crash in OpenGL set-up, so the process ends at once with a clear line and code 1.
/// </summary>
/// <remarks>The callback is native and process-wide, as raylib's one window is; hence the static flag.</remarks>
public static unsafe partial class NativeLog
{
    public const int WindowFailedExitCode = 1;
    public const string WindowFailedMessage = "the window could not be opened: the X display refused the connection or the OpenGL context";

    private static volatile bool opening;

    /// <summary>Installs the log callback; call before <c>InitWindow</c>.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>While set, any GLFW error ends the process cleanly (see the class remarks).</summary>
    public static bool OpeningWindow
    {
        get => opening;
        set => opening = value;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        var prefix = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => "[raylib warning] ",
            TraceLogLevel.Error or TraceLogLevel.Fatal => "[raylib error] ",
            _ => "[raylib] ",
        };
        Console.Error.WriteLine(prefix + message);
        if ((opening && message.StartsWith("GLFW: ", StringComparison.Ordinal))
            || message.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
            || message.Contains("Failed to initialize Platform", StringComparison.Ordinal)
            || message.Contains("Failed to initialize Window", StringComparison.Ordinal))
        {
            Console.Error.WriteLine(WindowFailedMessage);
            Console.Error.Flush();
            Console.Out.Flush();
            Exit(WindowFailedExitCode);
        }
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
