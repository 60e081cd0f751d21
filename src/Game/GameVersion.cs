using System.Reflection;

namespace Dustline.Game;

/// <summary>
/// The game's version, set once in Directory.Build.props (a release build passes its own) and shown on
/// the menu and by --version.
/// </summary>
public static class GameVersion
{
    public static string Text { get; } = Read();

    static string Read()
    {
        var info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return "0.0.0";
        // The build appends "+commit"; players see the number alone.
        int plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
