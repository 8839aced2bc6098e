/*
 * Climbs from the test's output folder to the folder holding Directory.Build.props, reads the
 * version there and expects the same text in BuildInfo and, after a "v", on the settings panel.
 */
using System.Xml.Linq;
using Ludo.Host;

namespace Ludo.Tests.Screens;

public class VersionTests
{
    [Fact]
    public void The_settings_panel_shows_the_version_the_build_sets()
    {
        // The one place the version is written: the build's shared settings at the repository root.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Directory.Build.props"))) dir = dir.Parent;
        // Single throws unless the file has exactly one Version element, so a second definition
        // fails the test.
        var set = XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;
        // The pattern has no end anchor, so a suffix after the three numbers is accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", set);
        Assert.Equal(set, BuildInfo.Version);

        var f = new ScreenFixture();
        f.Tap(ScreenFixture.Menu + "/TopBar/Settings");
        var label = f.host.Get(ScreenFixture.Menu + "/Settings/Card/Version");
        Assert.True(label.activeInHierarchy);
        Assert.Equal("v" + set, label.GetComponent<Text>()!.text);
    }
}
