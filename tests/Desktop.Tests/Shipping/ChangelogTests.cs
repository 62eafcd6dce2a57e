/*
 * Reads the version from each "## " heading of CHANGELOG.md in file order, and requires the first
 * to equal GameVersion.Text and no version to appear twice.
 */
using System.Text.RegularExpressions;
using GizmoDepot.Engine.Diagnostics;

namespace GizmoDepot.Desktop.Tests.Shipping;

public class ChangelogTests
{
    [Fact]
    public void TheNewestEntry_IsTheVersionTheGameShows_AndEveryVersionIsListedOnce()
    {
        var versions = File.ReadLines(Repository.Path("CHANGELOG.md"))
            .Select(l => Regex.Match(l, @"^## (\S+)")).Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
        Assert.NotEmpty(versions);
        Assert.Equal(GameVersion.Text, versions[0]);
        Assert.Equal(versions.Count, versions.Distinct().Count());
    }
}
