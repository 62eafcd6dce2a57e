using System.Runtime;

namespace GizmoDepot.Desktop.Hosting;

/// <summary>
/// The runtime's list of the methods it compiled while the game started, kept from one launch to
/// the next: from the second launch on, the runtime compiles them on other cores ahead of the
/// threads that need them (multicore JIT), so the window, the save and the scene get going sooner.
/// The list is a cache, written by the runtime when the game ends (a headless run writes it once
/// its start is over, see <see cref="FinishInBackground"/>): without it (the first launch, a
/// folder that cannot be written) the game starts exactly the same, only slower.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    private static bool _recording;

    /// <summary>
    /// Where the list is kept: in the data folder when <c>--data-dir</c> gives one (everything the
    /// game writes stays there), else $XDG_CACHE_HOME/gizmo-depot when XDG_CACHE_HOME is an
    /// absolute path, else ~/.cache/gizmo-depot.
    /// </summary>
    public static string Folder(string? dataDir, string? xdgCacheHome, string home)
    {
        if (dataDir != null) return dataDir;
        var cache = !string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathFullyQualified(xdgCacheHome)
            ? xdgCacheHome
            : Path.Combine(home, ".cache");
        return Path.Combine(cache, "gizmo-depot");
    }

    /// <summary>Starts using and recording the list for this process. Once per process, as early as can be.</summary>
    public static void Start(string? dataDir)
    {
        var folder = Folder(dataDir, Environment.GetEnvironmentVariable("XDG_CACHE_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return; // no cache: compiled as it comes
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
        _recording = true;
    }

    /// <summary>
    /// The start is over: the list is written now, on a thread of its own, while the game plays on,
    /// instead of by the runtime when the game ends (thousands of small writes the exit would wait
    /// for). Nothing is recorded after this. Does nothing when the list is not being recorded.
    /// </summary>
    public static void FinishInBackground()
    {
        if (!_recording) return;
        _recording = false;
        // Not a background thread: a game that ends meanwhile waits for the list to be whole.
        new Thread(static () => ProfileOptimization.StartProfile(null)) { IsBackground = false, Name = "Startup profile" }.Start();
    }
}
