using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// raylib's log, routed into the developer log (its file and whatever sinks the app gave it), so that every warning
/// raylib gives is kept with the game's own lines; before a log is given, to standard error. It also turns raylib's fatal path into a clean exit: when GLFW fails
/// while the window is being opened (the X server went away after the display check, or refused a context),
/// raylib would go on and crash in OpenGL set-up, so the process ends at once with a clear line and code 1.
/// </summary>
/// <remarks>The callback is native and process-wide, as raylib's one window is; hence the static flag.</remarks>
public static unsafe partial class NativeLog
{
    public const int WindowFailedExitCode = 1;
    public const string WindowFailedMessage = "the window could not be opened: the X display refused the connection or the OpenGL context";

    private static volatile bool opening;
    private static volatile DevLog? target;
    private static volatile Func<string>? failure;

    /// <summary>Installs the log callback, writing into <paramref name="log"/>; call before <c>InitWindow</c>.</summary>
    /// <remarks>raylib calls back on whichever thread logs (the audio thread too); the developer log is thread-safe.</remarks>
    public static void Install(DevLog? log = null)
    {
        if (log is not null)
            target = log;
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>While set, any GLFW error ends the process cleanly (see the class remarks).</summary>
    public static bool OpeningWindow
    {
        get => opening;
        set => opening = value;
    }

    /// <summary>
    /// While the window opens: the line to print when it fails (default <see cref="WindowFailedMessage"/>); a display
    /// check still under way can name its reason. Called on the thread that opens the window.
    /// </summary>
    public static Func<string>? WindowFailure
    {
        get => failure;
        set => failure = value;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        var log = target;
        if (log is not null)
        {
            var ours = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                _ => LogLevel.Info,
            };
            log.Write(ours, "raylib: " + message);
        }
        else
        {
            var prefix = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => "[raylib warning] ",
                TraceLogLevel.Error or TraceLogLevel.Fatal => "[raylib error] ",
                _ => "[raylib] ",
            };
            Console.Error.WriteLine(prefix + message);
        }
        if ((opening && message.StartsWith("GLFW: ", StringComparison.Ordinal))
            || message.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
            || message.Contains("Failed to initialize Platform", StringComparison.Ordinal)
            || message.Contains("Failed to initialize Window", StringComparison.Ordinal))
        {
            Console.Error.WriteLine(FailureLine());
            Console.Error.Flush();
            Console.Out.Flush();
            Exit(WindowFailedExitCode);
        }
    }

    private static string FailureLine()
    {
        try
        {
            return failure?.Invoke() ?? WindowFailedMessage;
        }
        catch (Exception)
        {
            return WindowFailedMessage;
        }
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
