/*
 * Plays the tutorial guide from its first step to its last on a headless store, then starts a
 * second store to see that a finished guide stays away. Launch builds the scene, the store and the
 * three steps, loads them under a host with a bot, and hands them all back as one Guided. The test
 * walks the bot through the steps in order; each wait relies on the state the one before it left,
 * so the blocks can't change places. The prefs are all the two launches share, and through them
 * the second learns that the guide was completed.
 */
using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Content.Tutorial;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Content.Tests;

/// <summary>
/// The tutorial's screen and arrow pieces put onto the store with <see cref="TutorialUi.AddTo"/>, and a
/// three-step guide (the starting cash with a reward, four tablets, four on the shelf) played by the stick.
/// </summary>
public class TutorialUiTests
{
    /// <summary>
    /// Filled in by Launch: Store, TvSpot and Tutorial inside the scene's build callback, Host and
    /// Bot only after the scene has loaded. Nothing here may be read before Launch returns.
    /// </summary>
    private sealed class Guided
    {
        public HeadlessHost Host = null!;
        public StoreScene.Handles Store = null!;
        public tutorial Tutorial = null!;
        public PlayerBot Bot = null!;
        public Unlockable TvSpot = null!;
        public Scene Scene => Host.Scene;
    }

    private static Guided Launch(IPrefs prefs)
    {
        var g = new Guided();
        var scene = new Scene("Store", 3, prefs);
        // Capture starts before the build, so the log counts and the check for errors cover the
        // store's and the guide's start-up too.
        scene.Log.StartCapture();
        scene.Build(() =>
        {
            var store = g.Store = StoreScene.Build(scene);
            g.TvSpot = store.Spots[StoreLayout.FirstSpot];
            // Four matches the number in the third step's text and in the waits of the test.
            store.Shelves[ItemKinds.Tablet].TutorialMax = 4;
            var steps = new[]
            {
                new tutorialData
                {
                    // The reward is not a whole number on purpose of the money check below, and
                    // the spot this step enables is the one hidden at the start.
                    tutorialText = "Walk over the cash to pick it up", icon = Sprites.Cash, Position = store.StartingCash.SceneObject,
                    highlightArrowOnTop = true, highlightArrowOffset = new Vector3(0, 3, 0), willGiveReward = true, rewardValue = 25.5f,
                    enableItemsatcallback = [g.TvSpot.SceneObject],
                },
                new tutorialData { tutorialText = "Take tablets from the pallet", icon = Sprites.ArrowDown, Position = store.Sources[ItemKinds.Tablet].SceneObject },
                new tutorialData { tutorialText = "Put four on the shelf", icon = Sprites.Star, Position = store.Shelves[ItemKinds.Tablet].SceneObject },
            };
            // The canvas is looked up in the scene, so the store has to be built first. The spot
            // is named both here and in the first step: here it is hidden, there it is brought
            // back.
            g.Tutorial = TutorialUi.AddTo(scene.FindFirst<Canvas>()!, store.Player, steps, hideAtStart: [g.TvSpot.SceneObject]);
        });
        scene.Load();
        // UI input is processed before each frame; the click on the praise box depends on it.
        g.Host = new HeadlessHost(scene) { BeforeFrame = UIEventSystem.Process };
        // The bot asks for the player's position through a delegate, so it steers by where the
        // player is now, not where it was at launch.
        g.Bot = new PlayerBot(g.Host, () => g.Store.Player.Transform.Position);
        // Two frames let the first step come up before the test looks at it.
        g.Host.Step(2);
        return g;
    }

    [Fact]
    public void TheGuide_OnTheStore_ShowsEachStep_FliesTheRewardToTheMoney_AndEndsWithTheStoreAsItWas_AtEveryLaunch()
    {
        var prefs = new MemoryPrefs();
        var g = Launch(prefs);
        var t = g.Tutorial;
        var player = g.Store.Player;
        Assert.False(g.TvSpot.SceneObject.ActiveSelf); // what the first step unlocks waits for it
        Assert.True(t.text!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Walk over the cash to pick it up", t.text.Value);
        Assert.Equal(Sprites.Cash, t.Image!.Sprite);
        Assert.True(player.Arrow!.ActiveInHierarchy);
        Assert.Same(player.SceneObject, player.Arrow.Transform.Parent!.SceneObject);
        Assert.All(new[] { t.TextBox, t.GoodJobBox, t.FinishText!.SceneObject, t.StatusSlider!.SceneObject },
            o => Assert.True(o!.Transform.Parent != null && o.GetComponentInParent<Canvas>() != null));
        Assert.NotNull(t.TopArrowPrefab);
        g.Host.RunFor(0.5f);
        Assert.Equal("0/1", t.totalFinishedText!.Value);

        // The pile: praise, then ten bills from the bar to the money label, and the reward with the tenth.
        // The bills fly in the tutorial's own layer tagged "Hover", over its step panel.
        var hover = t.BillLayer!;
        Assert.True(hover.CompareTag(Tags.Hover));
        Assert.Same(t.SceneObject, hover.Transform.Parent!.SceneObject);
        // The last child is drawn over its earlier siblings, which puts the bills above the step
        // panel.
        Assert.Same(hover.Transform, t.SceneObject.Transform.Children.Last());
        Assert.True(g.Bot.WalkTo(StoreLayout.StartingCash + new Vector3(0, 0, -4.5f)), "reach the starting cash");
        Assert.True(g.Bot.Wait(2f, () => t.GoodJobBox!.ActiveSelf), "the praise");
        // 60 is the pile alone; the reward isn't in yet.
        Assert.Equal(60, g.Store.Manager.cash);
        g.Host.RunFor(0.3f); // popped in
        g.Host.Click(t.GoodJobBox!.GetComponent<UIRect>()!.ScreenRect.Center); // moves on at once
        // The line is logged once as each step starts: the launch made it one, so two means the
        // second step has begun. The short wait shows that the click moved it on.
        Assert.True(g.Bot.Wait(0.2f, () => g.Scene.Log.Count("Start Tutorial") == 2), "the next step after the click");
        var landed = new List<Vector3>();
        // The last place each bill was seen. A bill that is gone can't be asked where it ended, so
        // its position is noted every frame while it exists.
        var flying = new Dictionary<SceneObject, Vector3>();
        Assert.True(g.Host.RunUntil(() =>
        {
            foreach (Transform b in hover.Transform.Children.ToList())
                if (b.SceneObject.Name == "Cash Icon") flying[b.SceneObject] = b.Position;
            // The list is a copy, since the loop removes entries from the dictionary it is drawn
            // from.
            foreach (var (bill, at) in flying.Where(f => !f.Key.Exists).ToList())
            {
                landed.Add(at);
                flying.Remove(bill);
            }
            return landed.Count == 10;
        }, 6f), $"{landed.Count} bills landed");
        // 60 from the pile and 25.5 as the reward make 85.5, of which the whole 85 is counted.
        Assert.Equal(85, g.Store.Manager.cash);
        var money = g.Store.MoneyLabel.Transform.Position;
        Assert.All(landed, at => Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(money.X, money.Y)) < 40f, $"a bill went at {at}, the money is at {money}"));
        Assert.True(g.Bot.Wait(3f, () => g.TvSpot.SceneObject.ActiveSelf), "the TV corner's spot appears");
        Assert.False(t.GoodJobBox!.ActiveSelf);

        // Tablets, then the shelf: each step follows the last, its text and icon on the panel.
        Assert.Equal("Take tablets from the pallet", t.text.Value);
        Assert.True(g.Bot.WalkTo(new Vector3(-9, 0, 4.4f)), "reach the tablet source");
        // Steps count from zero, so 2 is the third step, the shelf.
        Assert.True(g.Bot.Wait(10f, () => t.currentStep == 2), "take four tablets");
        Assert.Equal(Sprites.Star, t.Image.Sprite);
        Assert.True(g.Bot.WalkTo(new Vector3(-9, 0, 10.2f)), "reach the shelf");
        Assert.True(g.Bot.Wait(10f, () => t.Complete), "four on the shelf");
        Assert.False(t.TextBox!.ActiveSelf);
        Assert.False(player.Arrow.ActiveSelf);
        Assert.True(g.Bot.Wait(4f, () => t.FinishText.SceneObject.ActiveSelf), "the end message");
        Assert.Equal(TutorialUi.FinishMessage, t.FinishText.Value);
        Assert.Equal(1, prefs.GetInt(SaveKeys.TutorialComplete));
        Assert.Empty(g.Scene.Log.CapturedTexts(LogLevel.Error));

        // Next launch: no guide, and the spot it unlocked is there from the start.
        var again = Launch(prefs);
        Assert.True(again.TvSpot.SceneObject.ActiveSelf);
        Assert.False(again.Tutorial.TextBox!.ActiveSelf);
        Assert.False(again.Store.Player.Arrow!.ActiveSelf);
        // The second scene has a log of its own, so the first launch's lines don't count here.
        Assert.Equal(0, again.Scene.Log.Count("Start Tutorial"));
    }
}
