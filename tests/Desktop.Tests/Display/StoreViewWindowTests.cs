using System.Numerics;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.UI;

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
            int open = screen.PixelsOf(clerk, screen.BoxOf(store.Player.Transform.Position));
            Assert.True(open > 400, $"the clerk covers {open} pixels in the open");

            var b = store.Player.border;
            var hidden = new List<string>();
            for (float z = b.negativeZ; z <= b.PositiveZ + 0.01f; z += (b.PositiveZ - b.negativeZ) / 6f)
                for (float x = b.negativeX; x <= b.PositiveX + 0.01f; x += (b.PositiveX - b.negativeX) / 10f)
                {
                    screen.Stand(new Vector3(x, 0, z));
                    var at = store.Player.Transform.Position; // furniture may have pushed it aside
                    int seen = screen.PixelsOf(clerk, screen.BoxOf(at));
                    if (seen >= open * 0.4f) continue;
                    var shot = Path.Combine(Path.GetTempPath(), $"gizmo-clerk-hidden-{x:0}-{z:0}.png");
                    screen.Window.SavePng(shot);
                    hidden.Add($"at ({at.X:0.0}, {at.Z:0.0}): {seen} of {open} pixels ({shot})");
                }
            Assert.True(hidden.Count == 0, "the clerk is hidden " + string.Join("; ", hidden));
        });
    }

    /// <summary>
    /// The clerk stands behind a shelf's name (or a spot's card) on the screen: no pixel of the label
    /// lies over the clerk. Stepped aside, the clerk leaves the label drawn.
    /// </summary>
    [Theory]
    [InlineData(true, "Tablet Shelf Name", 1.3f)]
    [InlineData(true, "TV Shelf Name", 1.3f)]
    [InlineData(true, "Phone Shelf Name", 1.3f)]
    [InlineData(false, "Card TV Corner", 3.5f)]
    public void ALabel_IsNeverDrawnOverTheClerk(bool grown, string label, float beyond)
    {
        DisplayThread.Run(() =>
        {
            using var screen = new StoreScreen(grown: grown);
            var store = screen.Store;
            var element = screen.Scene.FindObject(label)!;
            var follow = element.GetComponent<HoverFollow>()!;
            var clerk = store.Player.Models[0];
            // Just beyond what the label hangs over, where it lies across the clerk on the screen.
            var behind = follow.Target!.Position + new Vector3(0.3f, 0, beyond);
            screen.Stand(behind);
            var box = screen.BoxOf(store.Player.Transform.Position);
            var rect = element.GetComponent<UIRect>()!.ScreenRect;
            Assert.True(rect.X < box.XMax && box.X < rect.XMax && rect.Y < box.YMax && box.Y < rect.YMax, $"the label {rect} lies across the clerk {box}");

            var (withClerk, withoutClerk) = screen.WithAndWithout(clerk);
            var clerkPixels = StoreScreen.Differing(withClerk, withoutClerk, box);
            // The label's own pixels, seen against what lies behind the clerk (a label the colour of
            // the clerk's shirt would hardly change the clerk's pixels, yet cover them all the same).
            clerk.SetActive(false);
            var (withLabel, withoutLabel) = screen.WithAndWithout(element);
            clerk.SetActive(true);
            var over = StoreScreen.Differing(withLabel, withoutLabel, rect);
            over.IntersectWith(clerkPixels);
            Assert.True(clerkPixels.Count > 300, $"the clerk shows ({clerkPixels.Count} pixels)");
            Assert.True(over.Count == 0, $"{over.Count} pixels of {label} over the clerk's {clerkPixels.Count}");

            // Stepped well aside, the label is drawn again.
            screen.Stand(behind + new Vector3(-6f, 0, 4f));
            var (shown, hidden) = screen.WithAndWithout(element);
            Assert.True(StoreScreen.Differing(shown, hidden, element.GetComponent<UIRect>()!.ScreenRect).Count > 60, $"{label} is drawn in the clear");
        });
    }

    /// <summary>
    /// The clerk picks up the starting cash: bills are drawn flying across the screen, the last of them
    /// inside the money pill, and the counter there ends on the money collected.
    /// </summary>
    [Fact]
    public void CollectedBills_EndAtTheMoneyPill()
    {
        DisplayThread.Run(() =>
        {
            using var screen = new StoreScreen(grown: false);
            var store = screen.Store;
            var flights = screen.Scene.FindObject("Flying Bills")!;
            var pill = store.MoneyLabel.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.ScreenRect;
            var whole = new Rect(0, 0, screen.Window.Width, screen.Window.Height);
            screen.Stand(store.StartingCash.Transform.Position, frames: 1);
            HashSet<(int x, int y)> last = [];
            int framesWithBills = 0;
            for (int frame = 0; frame < 90; frame++)
            {
                var (with, without) = screen.WithAndWithout(flights);
                var bills = StoreScreen.Differing(with, without, whole);
                if (bills.Count > 0)
                {
                    last = bills;
                    framesWithBills++;
                }
                screen.Window.Run(1);
            }
            Assert.True(framesWithBills > 20, $"bills were drawn in {framesWithBills} frames");
            int inPill = last.Count(p => pill.Contains(new System.Numerics.Vector2(p.x, p.y)));
            Assert.True(inPill >= last.Count * 0.9f, $"of the last bill's {last.Count} pixels, {inPill} lie in the money pill {pill}");
            Assert.Equal(NumberFormat.N0(store.Manager.cash), store.MoneyLabel.Value);
            Assert.True(store.Manager.cash >= 60, "the pile was collected");
        });
    }
}
