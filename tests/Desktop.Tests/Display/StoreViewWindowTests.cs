using System.Numerics;
using GizmoDepot.Content;
using GizmoDepot.Engine;

namespace GizmoDepot.Desktop.Tests.Display;

/// <summary>The store as the player sees it, in the window: who and what the camera shows.</summary>
[Collection("Display")]
public class StoreViewWindowTests
{
    [Fact]
    public void TheClerkIsInSight_FromEverySpotOfItsArea_TheWingIncluded()
    {
        DisplayThread.Run(() =>
        {
            using var screen = new StoreScreen();
            var store = screen.Store;
            var clerk = store.Player.Models[0];
            // How much of the clerk shows standing in the open, in the middle of the room.
            screen.Stand(new Vector3(0f, 0, 16f));
            int open = screen.PixelsOf(clerk, screen.BoxOf(store.Player.Transform.Position), out _);
            Assert.True(open > 400, $"the clerk covers {open} pixels in the open");

            var b = store.Player.border;
            var hidden = new List<string>();
            for (float z = b.negativeZ; z <= b.PositiveZ + 0.01f; z += (b.PositiveZ - b.negativeZ) / 6f)
            for (float x = b.negativeX; x <= b.PositiveX + 0.01f; x += (b.PositiveX - b.negativeX) / 10f)
            {
                screen.Stand(new Vector3(x, 0, z));
                var at = store.Player.Transform.Position; // furniture may have pushed it aside
                int seen = screen.PixelsOf(clerk, screen.BoxOf(at), out var frame);
                if (seen >= open * 0.4f) continue;
                var shot = Path.Combine(Path.GetTempPath(), $"gizmo-clerk-hidden-{x:0}-{z:0}.png");
                screen.Window.SavePng(shot);
                hidden.Add($"at ({at.X:0.0}, {at.Z:0.0}): {seen} of {open} pixels ({shot})");
            }
            Assert.True(hidden.Count == 0, "the clerk is hidden " + string.Join("; ", hidden));
        });
    }
}
