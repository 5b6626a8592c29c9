using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Knockabout.Engine.Raylib;

/// <summary>
/// Hears every press and release of the mouse buttons as the window library delivers them, not
/// only the state Raylib keeps once per frame (which loses a press and release that arrive
/// together). Raylib links the window library in without exporting it, so the library's
/// button-callback setter is found through the symbol table of Raylib's own file; the callback
/// passes each event on to Raylib's, so Raylib sees exactly what it saw before. Linux only; where
/// the functions cannot be found (another system, a stripped library) <see cref="TryInstall"/>
/// answers false and the input source falls back to Raylib's state. Installed once, after the
/// window opens, for the life of the process; events arrive on the main thread while Raylib polls.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string CurrentWindow = "glfwGetCurrentContext";
    private const string Anchor = "InitWindow";

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previous;
    private static Action<int, bool>? listener;
    private static bool installed;

    /// <summary>Sends each event to <paramref name="onButton"/> (button 0 left, 1 right; true = down).</summary>
    public static bool TryInstall(Action<int, bool> onButton)
    {
        if (installed)
        {
            listener = onButton;
            return true;
        }

        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess
            || !NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, Anchor, out var anchorAddress)
            || LibraryPath(anchorAddress) is not { } path)
        {
            return false;
        }

        var symbols = ElfSymbolTable.Find(path, [Setter, CurrentWindow, Anchor]);
        if (symbols.Count != 3)
        {
            return false;
        }

        nint imageBase = anchorAddress - (nint)symbols[Anchor];
        var getWindow = (delegate* unmanaged[Cdecl]<IntPtr>)(imageBase + (nint)symbols[CurrentWindow]);
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)(imageBase + (nint)symbols[Setter]);
        var window = getWindow();
        if (window == IntPtr.Zero)
        {
            return false;
        }

        listener = onButton;
        previous = setCallback(window, &OnButton);
        installed = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // action: 1 pressed, 0 released (2, repeat, is not sent for buttons).
        if (action is 0 or 1)
        {
            listener?.Invoke(button, action == 1);
        }

        if (previous != null)
        {
            previous(window, button, action, mods);
        }
    }

    /// <summary>The file that holds the code at <paramref name="address"/>, from the process's memory map.</summary>
    private static string? LibraryPath(nint address)
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                int dash = line.IndexOf('-', StringComparison.Ordinal);
                int space = line.IndexOf(' ', StringComparison.Ordinal);
                int slash = line.IndexOf('/', StringComparison.Ordinal);
                if (dash < 0 || space < dash || slash < 0
                    || !ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong from)
                    || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong to))
                {
                    continue;
                }

                if ((ulong)address >= from && (ulong)address < to)
                {
                    return line[slash..];
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return null;
    }
}
