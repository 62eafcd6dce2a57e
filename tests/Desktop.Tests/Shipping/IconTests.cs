using System.Diagnostics;
using System.Globalization;
using GizmoDepot.Desktop.Tests.Display;
using GizmoDepot.Desktop.Window;

namespace GizmoDepot.Desktop.Tests.Shipping;

/// <summary>The game's icon: what is drawn at each size, the PNGs shipped from it, and the icon the window shows.</summary>
public class IconTests
{
    private static string Shipped(int size) => Repository.Path("packaging", "linux", "icons", "hicolor", $"{size}x{size}", "apps", GameIcon.FileName);

    public static readonly TheoryData<int> Sizes = new(GameIcon.Sizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void AtEverySize_TheBlueTileTheWhiteDevicesAndTheYellowTagAllShow_InsideClearCorners(int size)
    {
        var px = GameIcon.Draw(size);
        Assert.Equal(size * size * 4, px.Length);
        int blue = 0, yellow = 0, white = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            int r = px[i], g = px[i + 1], b = px[i + 2], a = px[i + 3];
            if (a < 250) continue;
            if (b > 150 && b > r + 60 && b > g + 30) blue++;
            else if (r > 200 && g > 150 && b < 120) yellow++;
            else if (r > 200 && g > 200 && b > 200) white++;
        }
        int all = size * size;
        // Each part keeps a share of the picture at every size (a part lost at a small size drops to none).
        Assert.True(blue > all * 0.35, $"{size} px: the blue tile covers {blue} of {all} pixels");
        Assert.True(white > all * 0.025, $"{size} px: the devices' white bodies cover {white} of {all} pixels");
        Assert.True(yellow > all * 0.015, $"{size} px: the yellow price tag covers {yellow} of {all} pixels");
        // The rounded corners are see-through (all but the smoothing's touch at 16 px), the middle is solid.
        foreach (int at in new[] { 0, (size - 1) * 4, (size * (size - 1)) * 4, (size * size - 1) * 4 }) Assert.InRange(px[at + 3], 0, 24);
        Assert.Equal(255, px[(size / 2 * size + size / 2) * 4 + 3]);
    }

    [Fact]
    public void TheShippedPngs_AreTheDrawingAtEachSize_AndNoOtherSizeIsShipped()
    {
        foreach (int size in GameIcon.Sizes)
        {
            var png = Png.Read(Shipped(size));
            Assert.Equal((size, size), (png.Width, png.Height));
            Assert.True(png.Pixels.AsSpan().SequenceEqual(GameIcon.Draw(size)),
                $"{Shipped(size)} is not what GameIcon draws: after changing the drawing run dotnet run --project tools/IconMaker");
        }
        var shippedSizes = Directory.GetDirectories(Repository.Path("packaging", "linux", "icons", "hicolor")).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(GameIcon.Sizes.Select(s => $"{s}x{s}").Order().ToArray(), shippedSizes);
    }
}

/// <summary>The icon on the game's window, read back from the window's X properties (under Xvfb in CI).</summary>
[Collection("Display")]
public class WindowIconTests
{
    [Fact]
    public void TheWindowOffersTheIconAtItsSizes_AndNamesItsClassAsTheDesktopEntryDoes()
    {
        DisplayThread.SkipWithoutDisplay();
        Assert.SkipUnless(Tool("xdotool", "version").ok && Tool("xprop", "-version").ok, "xdotool and xprop (x11-utils) read the window's properties; .ci/run installs them.");
        var t = TinyScene.Build();
        var (icon, windowClass) = DisplayThread.Run(() =>
        {
            using var window = GameWindow.Open(t.Scene, new WindowSettings { Width = 320, Height = 240, Uncapped = true, FixedFrameTime = 1f / 60f });
            window.Input = new ScriptedInput();
            var id = Tool("xdotool", "search", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture)).output
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            Assert.False(string.IsNullOrEmpty(id), "the window has appeared");
            // The icon is drawn off the window's thread and set by a frame once ready.
            string property = "";
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                window.Run(5);
                property = Tool("xprop", "-id", id, "-notype", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON").output;
                if (property.Contains('=')) break;
            }
            return (property, Tool("xprop", "-id", id, "-notype", "WM_CLASS").output);
        });

        // _NET_WM_ICON: for each image its width, its height, then one ARGB value a pixel, row by row.
        Assert.Contains("=", icon);
        var values = icon[(icon.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var sizes = new List<int>();
        for (int at = 0; at < values.Length;)
        {
            int w = (int)values[at], h = (int)values[at + 1];
            Assert.Equal(w, h);
            var expected = GameIcon.Draw(w);
            for (int i = 0; i < w * h; i++)
            {
                uint argb = (uint)expected[i * 4 + 3] << 24 | (uint)expected[i * 4] << 16 | (uint)expected[i * 4 + 1] << 8 | expected[i * 4 + 2];
                Assert.True(argb == values[at + 2 + i], $"{w} px icon, pixel {i}: window has {values[at + 2 + i]:X8}, the drawing {argb:X8}");
            }
            sizes.Add(w);
            at += 2 + w * h;
        }
        Assert.Equal(GameIcon.WindowSizes, sizes.Order());

        // Docks and task switchers match the window to the menu entry by its class.
        var entryClass = File.ReadLines(Repository.Path("packaging", "linux", "gizmo-depot.desktop")).Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        Assert.Contains($"\"{entryClass}\"", windowClass);
        Assert.Empty(t.Scene.Log.CapturedTexts(Engine.Diagnostics.LogLevel.Error));
    }

    internal static (bool ok, string output) Tool(string name, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            return (p.ExitCode == 0, output.Result);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (false, "");
        }
    }
}
