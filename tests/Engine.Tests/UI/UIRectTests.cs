/*
 * Checks how anchors, pivot, offset and size turn into a rect in screen pixels, measured from the
 * bottom-left corner. The cases go from single elements on the canvas to nested ones, scaled
 * canvases, a resized screen and elements placed at a screen point. ScreenRect is what gets
 * compared, through AssertRect.
 */
using System.Numerics;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Engine.Tests.UI;

public class UIRectTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> expected screen rect (x, y, w, h) on 1280 x 720.
    public static TheoryData<string, float[], float[]> Placements => new()
    {
        { "centred", [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f], [540f, 310f, 200f, 100f] },
        { "bottom-left corner", [0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f], [10f, 20f, 100f, 50f] },
        { "top-right corner, pivot in the corner", [1f, 1f, 1f, 1f, 1f, 1f, -16f, -16f, 300f, 60f], [964f, 644f, 300f, 60f] },
        { "stretched with an inset of 10", [0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f], [10f, 10f, 1260f, 700f] },
        { "bottom strip, full width", [0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 30f, 0f, 80f], [0f, 30f, 1280f, 80f] },
        { "right half, offset up", [0.5f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 40f, 0f, 0f], [640f, 40f, 640f, 720f] },
    };

    /// <summary>
    /// An axis is as long as the span between its anchors plus sizeDelta: stretched over 1280 with
    /// -20 gives 1260. The pivot then sits at the anchor point plus the offset: in the top-right
    /// case it is at (1264, 704), and taking off 300 x 60 gives (964, 644).
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsToPixels(string label, float[] p, float[] expected)
    {
        var ui = new UIFixture();
        var obj = ui.Scene.CreateObject(label, ui.Canvas.Transform);
        var rect = obj.AddComponent<UIRect>();
        // The pivot comes before the offset and size in the array but last in this call, hence the
        // jump in the indexes.
        rect.Place(new Vector2(p[0], p[1]), new Vector2(p[2], p[3]), new Vector2(p[6], p[7]), new Vector2(p[8], p[9]), new Vector2(p[4], p[5]));
        AssertRect(expected, rect.ScreenRect, label);
    }

    [Fact]
    public void NestedElements_AreAnchoredInTheirParent_AndScaledCanvasesScaleEverything()
    {
        // Reference 640 x 360 on a 1280 x 720 screen: two pixels per canvas unit.
        var ui = new UIFixture(reference: new Vector2(640, 360));
        Assert.Equal(2f, ui.Canvas.ScaleFactor, 4);
        var panel = UIBuild.Rect(ui.Canvas.Transform, "Panel", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        // The panel's top-right corner is at (840, 460). Five units in are 10 pixels, and the
        // 40-pixel square ends there, so it starts at (790, 410).
        var corner = UIBuild.Rect(panel.Transform, "Close", new Vector2(1, 1), new Vector2(-5, -5), new Vector2(20, 20));
        AssertRect([440, 260, 400, 200], panel.ScreenRect, "panel");
        AssertRect([790, 410, 40, 40], corner.ScreenRect, "close button");
    }

    [Fact]
    public void Resize_KeepsEveryElementAtItsAnchors()
    {
        var ui = new UIFixture();
        var money = UIBuild.Rect(ui.Canvas.Transform, "Money", new Vector2(0, 1), new Vector2(20, -20), new Vector2(300, 60));
        var hud = UIBuild.Stretched(ui.Canvas.Transform, "Hud", 8f);
        var fps = UIBuild.Rect(hud.Transform, "Fps", new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 40));

        // Resized after building, so the rects have to follow from the stored anchors and offsets.
        // For fps, the hud's corner at (1912, 1072) less 10 and less 100 x 40 gives (1802, 1022).
        ui.Scene.Screen.Resize(1920, 1080);
        ui.Host.Step();

        AssertRect([20, 1000, 300, 60], money.ScreenRect, "money, top-left");
        AssertRect([8, 8, 1904, 1064], hud.ScreenRect, "stretched hud");
        AssertRect([1802, 1022, 100, 40], fps.ScreenRect, "fps, top-right of the hud");
        Assert.Equal(new Vector2(-10, -10), fps.AnchoredPosition);
    }

    [Fact]
    public void ChangingAnchors_KeepsTheAnchoredPosition_SoASafeAreaOfTheWholeScreenFillsIt()
    {
        var ui = new UIFixture();
        // Starts as a point without size. If changing an anchor adjusted the offset or size to
        // hold the rect still, it would stay a point instead of filling the screen.
        var safe = UIBuild.Rect(ui.Canvas.Transform, "SafeArea", new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var r = ui.Scene.Screen.SafeArea;
        float w = ui.Scene.Screen.Width, h = ui.Scene.Screen.Height;
        // Anchors are fractions of the parent, so the pixel edges are divided by the screen size.
        safe.AnchorMin = new Vector2(r.X / w, r.Y / h);
        safe.AnchorMax = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
        Assert.Equal(Vector2.Zero, safe.AnchorMin);
        Assert.Equal(Vector2.One, safe.AnchorMax);
        AssertRect([0, 0, 1280, 720], safe.ScreenRect, "safe area");
    }

    [Fact]
    public void AHoverElementPlacedAtAScreenPoint_IsCentredThere_AndScaleShrinksItsRect()
    {
        var ui = new UIFixture(reference: new Vector2(640, 360));
        var hover = UIBuild.HoverLayer(ui.Canvas);
        var bar = UIBuild.Rect(hover.Transform, "Bar", new Vector2(0.5f), Vector2.Zero, new Vector2(60, 10));
        // At two pixels per unit the bar is 120 x 20 pixels, so centring it on (300, 500) puts its
        // corner at (240, 490).
        bar.Transform.Position = new Vector3(300, 500, 12f); // a screen point: pixels, with the depth as z
        AssertRect([240, 490, 120, 20], bar.ScreenRect, "bar at its screen point");
        bar.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        AssertRect([270, 495, 60, 10], bar.ScreenRect, "pressed to half size");
    }

    /// <summary>
    /// Allows 0.01 pixel of rounding, and prints both whole rects on a failure, since one wrong
    /// number rarely shows which anchor went astray.
    /// </summary>
    private static void AssertRect(float[] expected, Rect actual, string label)
    {
        float[] got = [actual.X, actual.Y, actual.Width, actual.Height];
        for (int i = 0; i < 4; i++)
            Assert.True(MathF.Abs(expected[i] - got[i]) < 0.01f, $"{label}: expected ({string.Join(", ", expected)}) got ({string.Join(", ", got)})");
    }
}
