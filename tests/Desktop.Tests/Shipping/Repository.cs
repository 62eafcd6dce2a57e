namespace GizmoDepot.Desktop.Tests.Shipping;

/// <summary>The source tree the tests were built from: its root and the packaging files in it.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(System.IO.Path.Combine(d.FullName, "GizmoDepot.slnx"))) return d.FullName;
        throw new InvalidOperationException($"No GizmoDepot.slnx above {AppContext.BaseDirectory}.");
    }
}
