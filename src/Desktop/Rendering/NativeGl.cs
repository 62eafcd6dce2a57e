using System.Runtime.InteropServices;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// Two OpenGL 1.0 calls that raylib does not offer, taken from the system's OpenGL library (the one
/// the window's context came from): <c>glFlush</c>, which lets a software renderer start filling
/// pixels while the frame is still being described, and <c>glClear</c> with the stencil bit, so the
/// depth buffer (which shares its words with the stencil) is wiped in one plain fill instead of a
/// masked one. Without the library both fall back to what raylib does.
/// </summary>
internal static unsafe class NativeGl
{
    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;

    private static readonly delegate* unmanaged<void> FlushCall;
    private static readonly delegate* unmanaged<uint, void> ClearCall;

    static NativeGl()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "glFlush", out var flush) && NativeLibrary.TryGetExport(library, "glClear", out var clear))
            {
                FlushCall = (delegate* unmanaged<void>)flush;
                ClearCall = (delegate* unmanaged<uint, void>)clear;
                return;
            }
        }
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"] :
        OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] :
        ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>Hands what was drawn so far to the driver, which may start on it at once.</summary>
    public static void Flush()
    {
        if (FlushCall != null) FlushCall();
    }

    /// <summary>Clears depth and stencil together, and the colour (to raylib's clear colour) unless told not to.</summary>
    public static void Clear(bool color)
    {
        if (ClearCall != null) ClearCall((color ? ColorBufferBit : 0) | DepthBufferBit | StencilBufferBit);
        else Raylib_cs.Rlgl.ClearScreenBuffers();
    }
}
