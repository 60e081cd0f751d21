using System.Diagnostics;

namespace Dustline.Platform.Services;

/// <summary>What the game may ask of the machine: reachability, outside pages, memory, vibration, quitting.</summary>
public class DeviceServices
{
    readonly List<string> _opened = new();

    /// <summary>0 not reachable, 1 carrier data, 2 local network. <c>--offline</c> forces 0.</summary>
    public int Reachability { get; set; } = 2;

    /// <summary>True when outside pages are only recorded (tests, headless tours).</summary>
    public bool RecordOnly { get; set; }

    /// <summary>Total memory of the machine in megabytes.</summary>
    public int MemorySizeMb { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public IReadOnlyList<string> OpenedAddresses => _opened;

    public int Vibrations { get; private set; }

    /// <summary>Told of every vibration: the desktop turns it into a gamepad rumble.</summary>
    public event Action? Vibrated;

    public void Vibrate()
    {
        Vibrations++;
        Vibrated?.Invoke();
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsSafeAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(u.Host);

    /// <summary>
    /// Opens an outside page in the player's browser. Only http and https are accepted, and the
    /// address goes to the opener as one argument, never through a shell.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!IsSafeAddress(url)) return false;
        var address = new Uri(url!).AbsoluteUri;
        _opened.Add(address);
        if (RecordOnly) return true;
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "rundll32"; psi.ArgumentList.Add("url.dll,FileProtocolHandler"); }
            else if (OperatingSystem.IsMacOS()) psi.FileName = "open";
            else psi.FileName = "xdg-open";
            psi.ArgumentList.Add(address);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception) { return false; }
    }
}
