using System.Numerics;
using GizmoDepot.Content.Autoplay;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Tests;

/// <summary>
/// The store's own player at its two paces, from a fresh save with the guide: the newcomer looks
/// before every decision and walks with held keys, the fast pace does neither; both play the guide
/// through, and a run repeats exactly for its seed.
/// </summary>
public class AutopilotPaceTests
{
    private const string LongRuns = "GIZMO_LONG_RUNS";

    /// <summary>One guided game at a pace, watched frame by frame.</summary>
    private sealed class Game
    {
        public HeadlessHost Host = null!;
        public StoreScene.Handles Store = null!;
        public Autopilot Pilot = null!;
        public MemoryPrefs Prefs = null!;
        /// <summary>Every stick value the autopilot gave that was not centred.</summary>
        public readonly List<Vector2> Sticks = new();
        /// <summary>For each look before a decision: how long the stick stayed centred from its start.</summary>
        public readonly List<double> StillAfterLook = new();
        /// <summary>For each stop on a spot to buy it or in a panel's zone: how long the stick stayed centred from the arrival.</summary>
        public readonly List<double> StillOnSpots = new();
        public double FirstPurchase;

        public Scene Scene => Host.Scene;
        public bool GuideDone => Prefs.GetInt(SaveKeys.TutorialComplete, 0) == 1;

        public static Game Start(AutopilotPace pace, int seed)
        {
            var g = new Game { Prefs = new MemoryPrefs() };
            var (scene, store) = StoreScene.Create(g.Prefs, seed, autopilot: true, guided: true, pace);
            scene.Log.StartCapture();
            g.Store = store;
            g.Pilot = store.Autopilot!;
            g.Host = new HeadlessHost(scene);
            double? lookFrom = null, stopFrom = null;
            string state = "";
            // The stick the autopilot set in the frame before (it steers inside the frame, before the player reads it).
            g.Host.BeforeFrame = s =>
            {
                var stick = s.Input.Stick;
                if (stick != Vector2.Zero)
                {
                    g.Sticks.Add(stick);
                    if (lookFrom is double from) g.StillAfterLook.Add(s.Time.Time - from);
                    if (stopFrom is double stop) g.StillOnSpots.Add(s.Time.Time - stop);
                    lookFrom = stopFrom = null;
                }
                if (g.Pilot.State == "looking" && state != "looking") lookFrom ??= s.Time.Time;
                bool stopped = g.Pilot.State is var now && (now.StartsWith("Buy", StringComparison.Ordinal) || now.StartsWith("Upgrade", StringComparison.Ordinal)) && now.EndsWith("(there)", StringComparison.Ordinal);
                if (stopped && state != g.Pilot.State) stopFrom ??= s.Time.Time;
                state = g.Pilot.State;
                if (g.FirstPurchase == 0 && store.Bought(StoreLayout.FirstSpot)) g.FirstPurchase = s.Time.Time;
            };
            return g;
        }
    }

    /// <summary>
    /// The newcomer plays the guide through from a fresh save: its first purchase within 3 minutes and
    /// the whole guide within 15; before every decision the stick rests at least a second (its shortest
    /// look), on a spot it buys and in a panel's zone it stands still 0.6 s at least, each non-centred
    /// stick is one of the eight ways the direction keys give at full length, and the same seed plays
    /// the same game to the frame.
    /// </summary>
    [Fact]
    public void TheNewcomer_PlaysTheGuide_LookingBeforeEachDecision_WithHeldKeys_TheSameForItsSeed()
    {
        var g = Game.Start(AutopilotPace.Newcomer, seed: 2);
        Assert.True(g.Host.RunUntil(() => g.GuideDone, 15 * 60f),
            $"the guide stands at step {g.Store.Tutorial!.currentStep} ({g.Store.Tutorial.StepInProgress?.tutorialText}) after {g.Scene.Time.Time / 60:F1} min");
        double done = g.Scene.Time.Time;
        Assert.Empty(g.Scene.Log.CapturedTexts(LogLevel.Error));
        Assert.InRange(g.FirstPurchase, 1, 3 * 60);
        Assert.True(g.Store.Manager.newemployeeindex >= 0, "the first helper is hired");

        Assert.Equal(g.Pilot.Decisions, g.Pilot.Looks);
        Assert.True(g.StillAfterLook.Count > 50, $"{g.StillAfterLook.Count} looks followed by a walk");
        Assert.True(g.StillAfterLook.Min() >= AutopilotPace.Newcomer.Reaction.min - 0.02, $"the stick moved {g.StillAfterLook.Min():F2} s after a look began");
        double lookAverage = g.Pilot.Looking / g.Pilot.Looks;
        Assert.InRange(lookAverage, 1.3, 1.7);
        StoodStillOnEverySpot(g, purchases: 7);

        var eightWays = Enumerable.Range(0, 8).Select(k => new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4))).ToArray();
        Assert.All(g.Sticks, stick => Assert.Contains(eightWays, way => Vector2.Distance(way, stick) < 1e-4f));

        var again = Game.Start(AutopilotPace.Newcomer, seed: 2);
        Assert.True(again.Host.RunUntil(() => again.GuideDone, 15 * 60f));
        Assert.Equal(done, again.Scene.Time.Time);
        Assert.Equal(g.Pilot.Purchases, again.Pilot.Purchases);
    }

    /// <summary>
    /// The fast pace decides without a look and eases the stick off as it arrives (a stick between
    /// centred and full), and it too stands still 0.6 s at least on a spot it buys and in a panel's zone.
    /// </summary>
    [Fact]
    public void TheFastPace_DecidesAtOnce_AndEasesTheStickOff()
    {
        var g = Game.Start(AutopilotPace.Fast, seed: 2);
        g.Host.RunFor(3 * 60f);
        Assert.Empty(g.Scene.Log.CapturedTexts(LogLevel.Error));
        Assert.True(g.Pilot.Decisions > 20, $"{g.Pilot.Decisions} decisions");
        Assert.Equal(0, g.Pilot.Looks);
        Assert.Equal(0, g.Pilot.Looking);
        Assert.Contains(g.Sticks, stick => stick.Length() < 0.9f);
        Assert.True(g.Store.Bought(StoreLayout.FirstSpot), "the TV corner is bought");
        StoodStillOnEverySpot(g, purchases: 3);
    }

    private static void StoodStillOnEverySpot(Game g, int purchases)
    {
        Assert.True(g.StillOnSpots.Count >= purchases, $"{g.StillOnSpots.Count} stops on spots and in panel zones, for {g.Pilot.Purchases.Count} purchases");
        Assert.True(g.StillOnSpots.Min() >= AutopilotPace.Dwell - 0.02, $"it walked off {g.StillOnSpots.Min():F2} s after stopping on a spot");
    }

    /// <summary>
    /// The newcomer grows the store to its end (every spot and every track's last step) within two and a
    /// half hours, and not much faster than the fast pace does (about 80 minutes), without an error line.
    /// </summary>
    [Fact]
    public void TheNewcomer_GrowsTheStoreFully_WithinTwoAndAHalfHours()
    {
        Assert.SkipUnless(System.Environment.GetEnvironmentVariable(LongRuns) == "1", $"The newcomer's whole game takes about half a minute; set {LongRuns}=1 to run it.");
        var g = Game.Start(AutopilotPace.Newcomer, seed: 3);
        Assert.True(g.Host.RunUntil(() => StoreRun.FullyGrown(g.Store), 150 * 60f), $"after 150 min: {string.Join(", ", g.Pilot.Purchases.Select(p => p.what))}");
        Assert.InRange(g.Scene.Time.Time / 60, 80, 150);
        Assert.True(g.GuideDone);
        Assert.Empty(g.Scene.Log.CapturedTexts(LogLevel.Error));
    }
}
