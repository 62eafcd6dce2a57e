/*
 * Drives the upgrades and staff panels as a player would and checks what their buttons show, when
 * they can be pressed and what a press charges. PanelScene.Create wires a game manager, a spawner
 * and the canvas into one headless scene and runs its first frame. Tests then open a panel, run a
 * second so that the periodic refresh fills in the labels, and click. Money and indices are read
 * from the manager, refusals from the scene's log and saves from its prefs. The last test uses a
 * bare canvas for the frame rate label.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Progression;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Progression;

public class CanvasManagerTests
{
    /// <summary>
    /// A game manager with the given tracks and money, and a canvas with the upgrades panel (speed and
    /// capacity buttons) and the staff panel (employee speed, capacity, hire), each button bound to its
    /// handler as the store binds them. The first frame has run; the first refresh comes after 1 s.
    /// </summary>
    private sealed class PanelScene
    {
        public HeadlessHost Host = null!;
        public GameManager Manager = null!;
        public CanvasManager Canvas = null!;
        public readonly List<SceneObject> Hired = new();
        public Scene Scene => Host.Scene;

        /// <summary>
        /// The tracks callback runs as soon as the manager exists and before the first frame, so
        /// the price arrays are in place when saved indices load. With employees false the spawner
        /// gets no template, which leaves nobody to hire.
        /// </summary>
        public static PanelScene Create(int money, Action<GameManager>? tracks = null, bool employees = true, IPrefs? prefs = null)
        {
            var s = new PanelScene();
            s.Host = Host(scene =>
            {
                s.Manager = AddManager(scene);
                tracks?.Invoke(s.Manager);
                var spawner = scene.CreateObject("Spawner").AddComponent<AISpawner>();
                if (employees) spawner.HelperAI = new Template("Employee", s.Hired.Add);
                spawner.SpawnPoints = [scene.CreateObject("Street", new Vector3(3f, 0f, 35f)).Transform, scene.CreateObject("Unused").Transform];

                var canvas = UIBuild.Canvas(scene, "Canvas", new Vector2(1280, 720));
                var cm = s.Canvas = canvas.SceneObject.AddComponent<CanvasManager>();
                var upgrades = UIBuild.Panel(canvas.Transform, "Upgrades", "Upgrades", new Vector2(600, 400), Color.White);
                var staff = UIBuild.Panel(canvas.Transform, "Staff", "Staff", new Vector2(600, 400), Color.White);
                Button Add(Panel panel, string name, float x, Action handler) =>
                    UIBuild.Button(panel.Transform, name, "", new Vector2(0.5f), new Vector2(x, 0f), new Vector2(150f, 70f), Color.White, handler);
                cm.playerspeedincreaseBtn = Add(upgrades, "Speed", -100f, cm.IncreasePlayerSpeed);
                cm.playerCarryCapacityBtn = Add(upgrades, "Capacity", 100f, cm.increasePlayerCarryCapacity);
                cm.EmployeeSpeedBtn = Add(staff, "Employee Speed", -200f, cm.IncreaseHelperAISpeed);
                cm.EmployeeCarryCapacityBtn = Add(staff, "Employee Capacity", 0f, cm.increaseAIcarryCapacity);
                cm.NewEmployeeBtn = Add(staff, "Hire", 200f, cm.AddOneHelperAI);
                cm.Upgrades = upgrades.SceneObject;
                cm.HR = staff.SceneObject;
                // Both panels start closed; a test has to activate one before a pointer click on
                // its buttons can count.
                upgrades.SceneObject.SetActive(false);
                staff.SceneObject.SetActive(false);
            }, prefs);
            // The UI pass must run ahead of each frame, otherwise the pointer presses made by
            // Click would never reach a button.
            s.Host.BeforeFrame = UIEventSystem.Process;
            s.Host.Step();
            // Set after the first frame because that frame loads the balance from the prefs and
            // would overwrite an earlier value. The assignment also saves, so it shows up in a
            // recording prefs.
            s.Manager.cash = money;
            return s;
        }

        /// <summary>
        /// Hidden children are searched too, because labels are also read while the panels are
        /// closed.
        /// </summary>
        public static string Label(Button b) => b.GetComponentInChildren<Text>(includeHidden: true)!.Value;

        /// <summary>Presses and releases the pointer over the button through the UI's own pass, as a player's click.</summary>
        public void Click(Button b) => Host.Click(b.GetComponent<UIRect>()!.ScreenRect.Center);
    }

    /// <summary>
    /// One step per price, in order, with levels from 7 up: Track(100, 250) gives (100, 7) and
    /// (250, 8).
    /// </summary>
    private static upgradeData[] Track(params int[] prices) => prices.Select((p, i) => new upgradeData { price = p, level = 7 + i }).ToArray();

    [Fact]
    public void AThreeStepTrack_ShowsEachNextPrice_IsPressableOnlyWhileTheMoneyCoversIt_AndEndsMaxed()
    {
        var s = PanelScene.Create(400, m => m.PlayerSpeedData = Track(100, 250, 600));
        s.Canvas.Upgrades!.SetActive(true);
        var speed = s.Canvas.playerspeedincreaseBtn!;
        s.Host.RunFor(1f);
        Assert.Equal(("100", true), (PanelScene.Label(speed), speed.Interactable));

        // The index starts at -1 for nothing bought, so the first purchase takes 400 to 300 and
        // the index to 0.
        s.Click(speed);
        Assert.Equal((300, 0), (s.Manager.cash, s.Manager.playerspeedindex));
        Assert.Equal(("250", true), (PanelScene.Label(speed), speed.Interactable)); // refreshed at once

        // 300 - 250 leaves 50, short of the next price of 600, so the button greys while still
        // showing that price.
        s.Click(speed);
        Assert.Equal((50, 1), (s.Manager.cash, s.Manager.playerspeedindex));
        Assert.Equal(("600", false), (PanelScene.Label(speed), speed.Interactable));
        s.Click(speed); // greyed: the click does nothing at all
        Assert.Equal((50, 1), (s.Manager.cash, s.Manager.playerspeedindex));
        // A refusal would have been logged; zero entries prove that the greyed button never called
        // its handler.
        Assert.Equal(0, s.Scene.Log.Count("Not Enough Balance"));

        s.Manager.cash = 600; // exactly the price
        // A direct change of the balance does not refresh the button, so this waits for the
        // periodic refresh.
        Assert.True(s.Host.RunUntil(() => speed.Interactable, 1f), "pressable within a second");
        s.Click(speed);
        Assert.Equal((0, 2), (s.Manager.cash, s.Manager.playerspeedindex));
        Assert.Equal(("Maxed", false), (PanelScene.Label(speed), speed.Interactable));
        // 2 is the last position of a three-step track, saved at the moment of purchase.
        Assert.Equal(2, s.Scene.Prefs.GetInt(SaveKeys.PlayerSpeedIndex));
    }

    [Fact]
    public void APressOnAStaleButton_FailsWithNotEnoughBalance_ChangesNothing_AndTheRefreshGreysIt()
    {
        var s = PanelScene.Create(200, m => m.PlayerCapacityData = Track(150, 400));
        s.Canvas.Upgrades!.SetActive(true);
        var capacity = s.Canvas.playerCarryCapacityBtn!;
        s.Host.RunFor(1f);
        Assert.True(capacity.Interactable);

        // No frame runs between this and the press, so the button still counts as pressable
        // although 100 no longer covers 150.
        s.Manager.cash = 100; // spent elsewhere since the last refresh
        capacity.Click();
        Assert.Equal(1, s.Scene.Log.Count("Not Enough Balance"));
        Assert.Equal((100, -1), (s.Manager.cash, s.Manager.playercapacityindex));
        // The fallback of -1 shows that no index was saved; a stored first step would read 0.
        Assert.Equal(-1, s.Scene.Prefs.GetInt(SaveKeys.PlayerCapacityIndex, -1));
        // No time has passed since the press, so the failed purchase itself refreshed the button.
        Assert.False(capacity.Interactable);
        Assert.Equal("150", PanelScene.Label(capacity));
    }

    [Fact]
    public void TheRefresh_RunsEverySecond_EvenWhileThePanelsAreClosed_AndAnEmptyTrackIsMaxed()
    {
        var s = PanelScene.Create(0, m =>
        {
            m.PlayerSpeedData = Track(100);
            // An empty array here and an array never assigned for employee capacity: both must end
            // up as Maxed.
            m.EmployeeSpeedData = [];
        });
        var speed = s.Canvas.playerspeedincreaseBtn!;
        Assert.Equal("", PanelScene.Label(speed));
        s.Host.RunFor(1f);
        Assert.Equal(("100", false), (PanelScene.Label(speed), speed.Interactable));
        Assert.Equal("Maxed", PanelScene.Label(s.Canvas.EmployeeSpeedBtn!));
        Assert.Equal("Maxed", PanelScene.Label(s.Canvas.EmployeeCarryCapacityBtn!)); // no track at all
        s.Manager.cash = 100;
        // The last refresh came about a second after the start, so half a second later the new
        // balance has not been noticed yet.
        s.Host.RunFor(0.5f);
        Assert.False(speed.Interactable); // not yet: at most a second behind
        // 0.5 + 0.55 = 1.05 s since the last refresh, just enough to include the next one.
        s.Host.RunFor(0.55f);
        Assert.True(speed.Interactable);
    }

    [Fact]
    public void HiringOnTheStaffPanel_WritesMoneyIndexAndCount_AndOneEmployeeComes_OrIsGreyedWhenNobodyCanCome()
    {
        var prefs = new RecordingPrefs();
        var s = PanelScene.Create(1000, m => m.NewEmployeeData = Track(300, 800), prefs: prefs);
        s.Canvas.HR!.SetActive(true);
        var hire = s.Canvas.NewEmployeeBtn!;
        s.Host.RunFor(1f);
        // Loading and setting the balance have already written to the prefs; clearing leaves just
        // the writes of the hire to compare.
        prefs.Writes.Clear();
        s.Click(hire);
        // Order matters in this comparison: balance (1000 - 300), total spent, staff spending,
        // hiring index, then the employee count.
        Assert.Equal([(SaveKeys.MainCurrency, 700), (SaveKeys.Spent, 300), (SaveKeys.SpentStaff, 300), (SaveKeys.NewEmployeeIndex, 0), (SaveKeys.HelperAICount, 1)], prefs.Writes);
        Assert.Single(s.Hired);
        Assert.Equal("800", PanelScene.Label(hire));

        // Money is ample at 1000 against 300, so the missing employee template is the one reason
        // for the grey button.
        var nobody = PanelScene.Create(1000, m => m.NewEmployeeData = Track(300, 800), employees: false);
        nobody.Canvas.HR!.SetActive(true);
        nobody.Host.RunFor(1f);
        Assert.False(nobody.Canvas.NewEmployeeBtn!.Interactable);
        // Calling the handler directly goes around the greyed button, so this tests the handler's
        // own guard.
        nobody.Canvas.AddOneHelperAI(); // bound by hand or pressed while stale: still nothing charged
        Assert.Equal(1000, nobody.Manager.cash);
    }

    [Fact]
    public void TheFrameRateLabel_RisesFromZeroTowardTheRate_AndSettlesAtOrJustBelowIt()
    {
        Text label = null!;
        var host = Host(scene =>
        {
            label = scene.CreateObject("Rate").AddComponent<Text>();
            var cm = scene.CreateObject("Canvas").AddComponent<CanvasManager>();
            cm.FPSTxt = label;
        });
        // Frames of 1/50 s make the true rate 50, the value the label has to approach.
        host.FrameTime = 1f / 50f;
        host.Step();
        Assert.Equal("FPS 2", label.Value); // 0 + 50 × 0.04
        host.RunFor(3f);
        // The number starts after the four characters of "FPS ". With 4% of the gap closed per
        // frame, about 150 frames leave roughly 50 × 0.96^150, or 0.1, so the label may read 49 or
        // 50 depending on rounding.
        Assert.InRange(int.Parse(label.Value[4..]), 48, 50);
    }
}
