using System.Runtime.InteropServices;
using Raylib_cs;
using Log = GizmoDepot.Engine.Diagnostics.Log;

namespace GizmoDepot.Desktop.Window;

/// <summary>
/// Puts the game's icon on the window without slowing the start: the sizes the window offers are
/// drawn on a worker thread from the moment the window is made (about 25 ms), and the first frame
/// after that hands them to the window (on the window's own thread, as raylib needs).
/// </summary>
internal sealed class WindowIcon
{
    private readonly Task<byte[][]> _drawn = Task.Run(() => GameIcon.WindowSizes.Select(GameIcon.Draw).ToArray());
    private bool _done;

    /// <summary>True once the icon is on the window (or could not be drawn, which was logged).</summary>
    public bool Done => _done;

    /// <summary>Called every frame: sets the icon once it is drawn; nothing after that.</summary>
    public unsafe void SetWhenDrawn(Log log)
    {
        if (_done || !_drawn.IsCompleted) return;
        _done = true;
        if (!_drawn.IsCompletedSuccessfully)
        {
            log.Error($"The window icon could not be drawn: {_drawn.Exception?.GetBaseException().Message}");
            return;
        }
        var drawn = _drawn.Result;
        var pins = drawn.Select(d => GCHandle.Alloc(d, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[drawn.Length];
            for (int i = 0; i < drawn.Length; i++) images[i] = GameIcon.AsImage(pins[i].AddrOfPinnedObject(), GameIcon.WindowSizes[i]);
            // The window library copies the pixels before it returns.
            Raylib.SetWindowIcons(images, drawn.Length);
        }
        finally
        {
            foreach (var pin in pins) pin.Free();
        }
    }
}
