using System.Diagnostics;
using Raylib_cs;

namespace Dustline.Desktop;

/// <summary>
/// Opens a hidden window in a child process before the game opens its own. The window library
/// does not stop when it cannot make a window (no OpenGL on the display, the display gone since it
/// was checked): it goes on and the process dies of a segmentation fault. In a child, that death
/// is only an answer, and the game can say so in one line instead.
/// </summary>
internal static class WindowProbe
{
    public const string Argument = "--probe-window";

    /// <summary>The child's part: open and close a hidden window; exit 0 when it worked.</summary>
    public static int Child()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow); // the game's window asks for no more than this
        Raylib.InitWindow(64, 64, "Dustline probe");
        bool ready = Raylib.IsWindowReady();
        if (ready) Raylib.CloseWindow();
        return ready ? 0 : 1;
    }

    /// <summary>True when a window can open here; otherwise why not, in a few words.</summary>
    public static bool WindowOpens(out string why)
    {
        why = "";
        string? self = Environment.ProcessPath;
        if (self == null) return true; // cannot ask: let the window library try
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Under "dotnet Dustline.Desktop.dll" the process is the host, and the game is its first argument.
        if (!Path.GetFileNameWithoutExtension(self).StartsWith("Dustline", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(WindowProbe).Assembly.Location);
        psi.ArgumentList.Add(Argument);
        try
        {
            using var child = Process.Start(psi);
            if (child == null) return true;
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            if (!child.WaitForExit(20_000))
            {
                child.Kill();
                why = "the window library did not answer within 20 s";
                return false;
            }
            if (child.ExitCode == 0) return true;
            why = child.ExitCode == 139 || child.ExitCode < 0 ? "the window library crashed while opening it" : "the window library could not open it";
            return false;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            return true; // no child process here: let the window library try
        }
    }
}
