using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Desktop.Window;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Desktop.Tests.Display;

/// <summary>The store in a window, played through the window's own loop at its own frame times.</summary>
[Collection("Display")]
public class StoreWindowTests
{
    [Fact]
    public void WalkingAt45DegreesAlongTheCounter_InTheWindow_SlidesAtMoreThanHalfTheSpeed()
    {
        var (scene, store) = StoreScene.Create(new MemoryPrefs(), seed: 4);
        scene.Screen.Resize(960, 540);
        var player = store.Player;
        DisplayThread.Run(() =>
        {
            using var window = GameWindow.Open(scene, new WindowSettings { Width = 960, Height = 540, RenderToTexture = true, Msaa = false });
            var input = new ScriptedInput();
            window.Input = input;
            window.Run(20);
            // Touching the counter's serving side (its +z face at z 24.55), past the cash table's end.
            player.Transform.Position = new Vector3(6.3f, 0f, StoreLayout.CheckoutDesk.Z + 0.55f + 0.41f);
            window.Run(2);

            input.Stick = Vector2.Normalize(new Vector2(1f, -1f));
            var from = player.Transform.Position;
            double t0 = scene.Time.Time;
            while (scene.Time.Time - t0 < 0.45) window.Run(1);
            float seconds = (float)(scene.Time.Time - t0);
            float along = (player.Transform.Position.X - from.X) / seconds;
            Assert.True(along >= 0.5f * player.Speed, $"{along:0.00} units/s along the counter at speed {player.Speed} ({window.FramesDrawn} frames)");
            // Along the face: at most one frame's walk into it (pushed out at the next step), never off it.
            Assert.InRange(player.Transform.Position.Z, from.Z - 0.45f, from.Z + 0.02f);

            // The clerk is drawn where it stands, beside the counter, not hidden in it.
            var at = scene.MainCamera!.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, 1.4f, 0f));
            var (r, g, b, _) = window.Capture().AtCanvas((int)at.X, (int)at.Y);
            Assert.True(b > r + 40, $"the clerk's blue shirt at {at}: ({r}, {g}, {b})");
        });
    }
}
