using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Knockabout.Engine.Raylib;

/// <summary>
/// Routes Raylib's own trace messages: warnings and errors (a missing audio device, a texture that
/// failed to load) go to standard error, each distinct message once per process, so that standard
/// output stays free for whoever reads it; information lines are dropped. Installed once, before
/// the window opens; lives for the process.
/// </summary>
public static class RaylibTraceLog
{
    private static readonly HashSet<string> Seen = [];

    public static unsafe void Install()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning)
        {
            return;
        }

        string message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (Seen.Add(message))
        {
            Console.Error.WriteLine($"Knockabout: raylib {(level >= (int)TraceLogLevel.Error ? "error" : "warning")}: {message}");
        }
    }
}
