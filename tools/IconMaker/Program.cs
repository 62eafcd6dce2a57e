using System.Runtime.InteropServices;
using GizmoDepot.Desktop.Window;
using Raylib_cs;

namespace GizmoDepot.IconMaker;

/// <summary>
/// Writes the game's icon, drawn by <see cref="GameIcon"/>, as the PNGs shipped with the desktop
/// entry: FOLDER/NxN/apps/gizmo-depot.png for every shipped size. Run it after changing the
/// drawing, from the repository's root:
/// <c>dotnet run --project tools/IconMaker</c> (FOLDER defaults to packaging/linux/icons/hicolor).
/// </summary>
public static class Program
{
    public static unsafe int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine("packaging", "linux", "icons", "hicolor");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        foreach (int size in GameIcon.Sizes)
        {
            var path = Path.Combine(folder, $"{size}x{size}", "apps", GameIcon.FileName);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var pixels = GameIcon.Draw(size);
            var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
            try
            {
                if (!Raylib.ExportImage(GameIcon.AsImage(pin.AddrOfPinnedObject(), size), path))
                {
                    Console.Error.WriteLine($"icon-maker: {path} could not be written");
                    return 1;
                }
            }
            finally { pin.Free(); }
            Console.WriteLine($"{path} ({new FileInfo(path).Length:N0} bytes)");
        }
        return 0;
    }
}
