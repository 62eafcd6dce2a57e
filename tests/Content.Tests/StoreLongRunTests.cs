using System.Globalization;
using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Content.Tests;

public class StoreLongRunTests
{
    /// <summary>Follows every item a source hands out: where it is now, and whether it was packed for a buyer.</summary>
    private sealed class ItemBook(StoreScene.Handles store)
    {
        private readonly Dictionary<ItemGetter, List<SceneObject>> _onSources = new();
        private readonly HashSet<SceneObject> _existed = new();
        public readonly HashSet<SceneObject> Open = new();   // taken, not packed yet
        public readonly HashSet<SceneObject> Packed = new(); // in a box: sold
        public int Taken;

        public void Look(Scene scene)
        {
            foreach (var source in scene.FindAll<ItemGetter>())
            {
                if (_onSources.TryGetValue(source, out var before))
                    foreach (var obj in before)
                        if (!source.Items.Contains(obj) && Open.Add(obj)) Taken++;
                _onSources[source] = [.. source.Items];
            }
            // A source that filled up and handed out its first item within one frame: the item was
            // never seen lying there, and is in the taker's hands the first time it is seen at all.
            Note(store.Player);
            foreach (var helper in store.Helpers) Note(helper);
            _existed.Clear();
            foreach (var it in scene.FindAll<item>()) _existed.Add(it.SceneObject);
            foreach (var obj in Open)
                if (obj.Exists && obj.GetComponentInParent<box>() != null) Packed.Add(obj);
            Open.ExceptWith(Packed);
        }

        private void Note(CarryMode taker)
        {
            foreach (var it in taker.objectsinHand)
                if (!_existed.Contains(it.SceneObject) && Open.Add(it.SceneObject)) Taken++;
        }
    }

    /// <summary>Notes every payment as it is made: each shopper's as it sets out, and the repairs done.</summary>
    private sealed class Till
    {
        private readonly HashSet<NPCAI> _paid = new();
        public int Shoppers;

        public void Look(Scene scene)
        {
            foreach (var c in scene.FindAll<NPCAI>())
                if (c.Leaving && _paid.Add(c) && c.Considered != null) Shoppers += c.moneywillgive;
        }
    }

    /// <summary>In which minutes each helper put items on a shelf, and how long it stood still while there was work for it, at most.</summary>
    private sealed class HelperWatch(StoreScene.Handles store)
    {
        public readonly Dictionary<NPCAI_Helper, (HashSet<int> minutes, int held, double stood, double longest)> Of = new();

        public void Look(Scene scene)
        {
            float dt = scene.Time.DeltaTime;
            foreach (var h in store.Helpers)
            {
                var (minutes, held, stood, longest) = Of.TryGetValue(h, out var o) ? o : ([], 0, 0, 0);
                if (h.currentholding < held && h.setter != null) minutes.Add((int)(scene.Time.Time / 60));
                stood = h.agent.Velocity == Vector3.Zero && WorkWaits(scene, h) ? stood + dt : 0;
                Of[h] = (minutes, h.currentholding, stood, Math.Max(longest, stood));
            }
        }

        // A shelf of a kind it carries (of a kind it fetches, when empty-handed) has room, and there is stock for it.
        private bool WorkWaits(Scene scene, NPCAI_Helper h)
        {
            foreach (var shelf in scene.FindAll<ItemSetter>())
            {
                if (shelf.id == ItemKinds.Phone || shelf.CurrentHaving >= shelf.GetMax()) continue;
                if (h.currentholding > 0 ? h.checkifHasElement(shelf.id) > 0 : store.SourceOf(shelf.id) is { Items.Count: > 0 }) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// The whole store, both repair desks with their technicians, both checkouts with their cashiers and
    /// ten helpers, played by the autopilot for ten minutes: no error line; every helper stocks shelves
    /// again and again and never stands a minute while there is work for it; every item taken from a
    /// source is on a shelf, in someone's hands or was packed for a buyer; and the money is what was paid
    /// in minus what is still lying on the desks.
    /// </summary>
    [Fact]
    public void TheWholeStore_WithTenHelpersAndBothRepairDesks_RunsTenMinutes_ItemsAndMoneyAddUp()
    {
        var prefs = new MemoryPrefs();
        StoreLayout.MarkFullyGrown(prefs);
        // Every track bought to its end, so nothing is spent: five helpers come back, five more are hired below.
        prefs.SetInt(SaveKeys.HelperAICount, 5);
        foreach (var (key, steps) in new[]
                 {
                     (SaveKeys.PlayerSpeedIndex, Tuning.PlayerSpeedSteps()), (SaveKeys.PlayerCapacityIndex, Tuning.PlayerCapacitySteps()),
                     (SaveKeys.EmployeeSpeedIndex, Tuning.EmployeeSpeedSteps()), (SaveKeys.EmployeeCarryCapacityIndex, Tuning.EmployeeCapacitySteps()),
                     (SaveKeys.NewEmployeeIndex, Tuning.NewEmployeeSteps()),
                 })
            prefs.SetInt(key, steps.Length - 1);
        var (scene, store) = StoreScene.Create(prefs, seed: 11, autopilot: true);
        scene.Log.StartCapture();
        var host = new HeadlessHost(scene);
        int collected = 0;
        scene.Log.AddSink(line =>
        {
            if (line.Text.StartsWith("<color=RED>", StringComparison.Ordinal))
                collected += (int)float.Parse(line.Text["<color=RED>".Length..^"</color>".Length], CultureInfo.InvariantCulture);
        });
        host.Step(2);
        for (int i = 0; i < 5; i++) store.Spawner.SpawnAt(store.Templates.Helper);
        int start = store.Manager.cash;
        var book = new ItemBook(store);
        var till = new Till();
        var watch = new HelperWatch(store);
        host.BeforeFrame = s =>
        {
            book.Look(s);
            till.Look(s);
            watch.Look(s);
        };
        host.RunFor(600f);
        host.BeforeFrame = null;
        book.Look(scene);

        Assert.Empty(scene.Log.CapturedTexts(LogLevel.Error));
        Assert.Equal(10, store.Helpers.Count);
        // Ten helpers carrying up to eight for two shelves of twelve: most of the time the shelves are full and
        // they stand by with their stacks, the first to look again taking the next free slot (a whole stack
        // goes onto a shelf in one visit, so the visits are fewer than the shelves' room would need if it
        // were smaller, and with ten of them one may find room in only one of the ten minutes); but none
        // stands a minute while there is room for what it carries, and each stocks.
        Assert.All(watch.Of, kv =>
        {
            Assert.True(kv.Value.minutes.Count >= 1, $"{kv.Key.Name} stocked shelves in {kv.Value.minutes.Count} of ten minutes");
            Assert.True(kv.Value.longest < 60, $"{kv.Key.Name} stood {kv.Value.longest:0} s while there was work");
        });

        // Items: every one taken is somewhere, once.
        var onShelves = scene.FindAll<ItemSetter>().SelectMany(s => s.ObjectOnTable).ToList();
        var carriers = new List<CarryMode> { store.Player };
        carriers.AddRange(store.Helpers);
        carriers.AddRange(scene.FindAll<NPCAI>());
        var inHands = carriers.SelectMany(c => c.objectsinHand).Select(i => i.SceneObject).Where(o => !book.Packed.Contains(o)).ToList();
        Assert.Equal(onShelves.Count + inHands.Count, onShelves.Concat(inHands).Distinct().Count());
        Assert.True(book.Taken > 300, $"{book.Taken} items taken");
        Assert.Equal(book.Taken, book.Open.Count + book.Packed.Count);
        Assert.True(book.Open.SetEquals(onShelves.Concat(inHands)), "every item not sold is on a shelf or in someone's hands");

        // Money: what was paid in is what was collected and what still lies on the desks; nothing was bought.
        int repairs = scene.FindAll<ServiceDesk>().Sum(d => d.currentcleared);
        Assert.True(repairs > 100, $"{repairs} repairs");
        int paid = till.Shoppers + repairs * StoreDefinition.Standard.Kind(ItemKinds.Phone).Prices[store.Manager.phonemodel];
        float onDesks = store.Desks.Sum(d => d.cashStack) + scene.FindAll<ServiceDesk>().Sum(d => d.cashStack);
        Assert.True(till.Shoppers > 0 && collected > 0, $"shoppers paid {till.Shoppers}, {collected} collected");
        Assert.Equal(paid, collected + (int)onDesks);
        Assert.Equal(start + collected, store.Manager.cash);
    }
}
