using System.Xml.Linq;
using Dustline.Game.Shell;
using Xunit;

namespace Dustline.Game.Tests;

public class VersionTests
{
    /// <summary>The number a player sees is the one the build was given, without the commit the build appends.</summary>
    [Fact]
    public void The_menu_shows_the_version_set_for_the_build()
    {
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Directory.Build.props")))
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("Directory.Build.props not found above the tests");
        string set = XDocument.Load(Path.Combine(root, "Directory.Build.props")).Descendants("Version").Single().Value;

        Assert.Equal(set, GameVersion.Text);
        var game = ScreenTestKit.Open(SceneNames.Menu);
        Assert.Equal("v" + set, game.Text("VersionText"));
    }
}
