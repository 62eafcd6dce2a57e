/*
 * Checks that a panel's anchors follow the safe area of its own screen. PanelScene builds a
 * separate headless scene per call, with a detection component and a stretched panel on a 1000 by
 * 500 screen. The tests set a new safe area, step the host so the change is noticed, then read the
 * anchors as fractions of the screen size.
 */
using System.Numerics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Player;

namespace GizmoDepot.Game.Tests.Player;

public class SafeAreaTests
{
    private static (HeadlessHost host, SafeAreaPanel panel) PanelScene()
    {
        // Assigned inside the build callback, which has to run before Host returns, since the
        // tuple reads it straight after.
        SafeAreaPanel panel = null!;
        var host = PlayerScene.Host(s =>
        {
            s.Screen.Resize(1000, 500);
            var canvas = UIBuild.Canvas(s);
            s.CreateObject("SafeArea").AddComponent<SafeAreaDetection>();
            var rect = UIBuild.Stretched(canvas.Transform, "Panel");
            panel = rect.AddComponent<SafeAreaPanel>();
        });
        return (host, panel);
    }

    [Fact]
    public void AtCreation_AFullScreenSafeArea_AnchorsThePanelToTheScreenCorners()
    {
        var (_, panel) = PanelScene();

        Assert.Equal(Vector2.Zero, panel._rectTransform!.AnchorMin);
        Assert.Equal(Vector2.One, panel._rectTransform.AnchorMax);
    }

    [Fact]
    public void AChangedSafeArea_ReachesEnabledPanels_OnceInTheFrameItChanges_OnlyOnItsOwnScreen()
    {
        var (host, panel) = PanelScene();
        var (other, otherPanel) = PanelScene();
        int told = 0, otherTold = 0;
        host.Scene.Screen.OnSafeAreaChanged += _ => told++;
        other.Scene.Screen.OnSafeAreaChanged += _ => otherTold++;
        host.Step();
        Assert.Equal(0, told);

        // As fractions: 50/1000 and 25/500 give 0.05 for the lower corner, (50+900)/1000 and
        // (25+450)/500 give 0.95 for the upper.
        host.Scene.Screen.SafeArea = new Rect(50f, 25f, 900f, 450f);
        // Three frames rather than one, so a notice repeated in a later frame would push the count
        // past 1.
        host.Step(3);
        other.Step(3);
        Assert.Equal(1, told);
        PlayerScene.AssertNear(new Vector3(0.05f, 0.05f, 0f), new Vector3(panel._rectTransform!.AnchorMin, 0f), 1e-6f);
        PlayerScene.AssertNear(new Vector3(0.95f, 0.95f, 0f), new Vector3(panel._rectTransform.AnchorMax, 0f), 1e-6f);
        // The other scene's screen did not change: its panel and its listeners heard nothing.
        Assert.Equal(0, otherTold);
        Assert.Equal((Vector2.Zero, Vector2.One), (otherPanel._rectTransform!.AnchorMin, otherPanel._rectTransform.AnchorMax));

        // A hidden panel no longer listens; shown again, it hears the next change.
        panel.SceneObject.SetActive(false);
        // A listening panel would move its upper anchor to (0.5, 1); staying at 0.95 proves it
        // missed a change that the screen did announce.
        host.Scene.Screen.SafeArea = new Rect(0f, 0f, 500f, 500f);
        host.Step();
        Assert.Equal(2, told);
        Assert.Equal(new Vector2(0.95f, 0.95f), panel._rectTransform.AnchorMax);

        panel.SceneObject.SetActive(true);
        // 1000/1000 and 250/500 give the upper anchor (1, 0.5).
        host.Scene.Screen.SafeArea = new Rect(0f, 0f, 1000f, 250f);
        host.Step();
        Assert.Equal(new Vector2(1f, 0.5f), panel._rectTransform.AnchorMax);
    }
}
