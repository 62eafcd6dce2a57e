/*
 * Checks which folder StartupProfile.Folder picks: a given data folder comes back unchanged, an
 * absolute cache path gets gizmo-depot added, and a relative, empty or missing one gives way to
 * .cache under the home folder.
 */
using GizmoDepot.Desktop.Hosting;

namespace GizmoDepot.Desktop.Tests.Hosting;

public class StartupProfileTests
{
    [Theory]
    [InlineData("/tmp/play", "/var/cache", "/tmp/play")]                     // --data-dir keeps all the game writes
    [InlineData(null, "/var/cache", "/var/cache/gizmo-depot")]
    [InlineData(null, "cache", "/home/ann/.cache/gizmo-depot")]              // a relative XDG_CACHE_HOME is not used
    [InlineData(null, "", "/home/ann/.cache/gizmo-depot")]
    [InlineData(null, null, "/home/ann/.cache/gizmo-depot")]
    public void TheProfileIsKeptInTheDataFolderOrTheUsersCache(string? dataDir, string? xdgCacheHome, string expected) =>
        Assert.Equal(expected, StartupProfile.Folder(dataDir, xdgCacheHome, "/home/ann"));
}
