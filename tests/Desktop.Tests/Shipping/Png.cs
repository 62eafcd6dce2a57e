using Raylib_cs;

namespace GizmoDepot.Desktop.Tests.Shipping;

/// <summary>A PNG file read back as RGBA bytes (row 0 at the top), through raylib's image loader; no window needed.</summary>
internal sealed record Png(int Width, int Height, byte[] Pixels)
{
    public static unsafe Png Read(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Data == null) throw new IOException($"{path} is not an image raylib can read");
        try
        {
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return new Png(image.Width, image.Height, pixels);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
