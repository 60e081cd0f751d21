using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dustline.Desktop;

/// <summary>
/// Says in one line why the game cannot start, in words a player can act on: on the console, and on
/// Windows in a message box as well (a game started from Explorer has no console anyone reads).
/// </summary>
internal static partial class StartupProblem
{
    /// <summary>Writes the line (and shows the box on Windows); returns the exit code to end with.</summary>
    public static int Report(string line, int exitCode = 2)
    {
        Console.Error.WriteLine(line);
        Console.Error.Flush();
        if (OperatingSystem.IsWindows() && Environment.UserInteractive && !Console.IsErrorRedirected)
        {
            try { MessageBoxW(IntPtr.Zero, line, "Dustline", 0x10 /* MB_ICONERROR */); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return exitCode;
    }

    /// <summary>
    /// Loads the window library before anything calls it, so a missing file or a missing system
    /// library (OpenGL, X11) is told as such instead of ending the game with a runtime error.
    /// </summary>
    public static bool WindowLibraryLoads(out string why)
    {
        why = "";
        try
        {
            NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return true;
        }
        catch (DllNotFoundException e)
        {
            why = "Dustline could not load its window library (" + Missing(e.Message) + "). " + LibraryAdvice();
            return false;
        }
        catch (BadImageFormatException)
        {
            why = "Dustline's window library is for another kind of computer. Download the build for this system and start it again.";
            return false;
        }
    }

    /// <summary>What a player can do when the window cannot open on a display that is there.</summary>
    public static string NoWindowAdvice() =>
        OperatingSystem.IsWindows() ? "Update the graphics driver; Dustline needs OpenGL 3.3."
        : OperatingSystem.IsMacOS() ? "Dustline needs OpenGL 3.3; start it on the Mac's own display."
        : "Install an OpenGL driver (Debian/Ubuntu: sudo apt install libgl1 libgl1-mesa-dri), or add --headless to play without a window.";

    /// <summary>What to do without a display: the source tree has a script for a virtual screen, a build does not.</summary>
    public static string NoDisplayAdvice() => File.Exists(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "play.sh"))
        ? "Run ./play.sh to play the tour on a virtual screen, or add --headless."
        : "Start Dustline on a desktop with a display, or add --headless to play without a window.";

    static string LibraryAdvice() =>
        OperatingSystem.IsWindows() ? "Unpack the whole zip again and start Dustline.exe from that folder."
        : OperatingSystem.IsMacOS() ? "Unpack the whole zip again and open Dustline.app from that folder."
        : "Unpack the whole archive again; if it still fails, install the system's OpenGL and X libraries (Debian/Ubuntu: sudo apt install libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1).";

    /// <summary>
    /// The loader's own words for what is missing ("libGL.so.1: cannot open shared object file"), from
    /// the runtime's message, whose first lines only say how to investigate.
    /// </summary>
    internal static string Missing(string message)
    {
        string? found = null;
        foreach (var raw in message.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.Contains("cannot open", StringComparison.Ordinal) && !line.Contains("not found", StringComparison.Ordinal)
                && !line.Contains("image not found", StringComparison.Ordinal) && !line.Contains("The specified module", StringComparison.Ordinal))
                continue;
            // Keep the file name, not the folder it was looked for in.
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            string head = colon > 0 ? line[..colon] : line;
            string name = head.Contains('/') ? head[(head.LastIndexOf('/') + 1)..] : head;
            found = colon > 0 ? name + line[colon..] : line;
            // A dependency of the window library (OpenGL, X) says more than the library itself.
            if (!name.Contains("raylib", StringComparison.OrdinalIgnoreCase)) break;
        }
        return (found ?? "raylib").TrimEnd('.', ' ');
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
