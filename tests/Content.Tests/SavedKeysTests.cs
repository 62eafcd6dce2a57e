using System.Reflection;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Tests;

public class SavedKeysTests
{
    /// <summary>The real saved-progress store, with every key read or written noted on the way through.</summary>
    private sealed class KeyRecorder(IPrefs inner) : IPrefs
    {
        public readonly HashSet<string> Read = new(StringComparer.Ordinal);
        public readonly HashSet<string> Written = new(StringComparer.Ordinal);

        public int GetInt(string key, int defaultValue)
        {
            Read.Add(key);
            return inner.GetInt(key, defaultValue);
        }

        public int GetInt(string key) => GetInt(key, 0);

        public void SetInt(string key, int value)
        {
            Written.Add(key);
            inner.SetInt(key, value);
        }
    }

    private static HashSet<string> FixedKeys() =>
        typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet(StringComparer.Ordinal);

    private static HashSet<string> SettingKeys() =>
        typeof(SettingsKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name != nameof(SettingsKeys.Prefix))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// The store plays itself for a few minutes on a real save file: every key read or written is a
    /// fixed key, one of the player's settings, the name of one of the store's own scene objects (the
    /// content's one-per-object keys) or a spot's id from the growth table (and the key of what is
    /// left to pay on it), never a typed-in text that only looks like one.
    /// </summary>
    [Fact]
    public void APlaythrough_UsesOnlyTheFixedKeys_AndTheNamesOfItsOwnSceneObjects()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gizmo-keys-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var real = SqlitePrefs.Open(folder);
            var prefs = new KeyRecorder(real);
            var (scene, store) = StoreScene.Create(prefs, seed: 3, autopilot: true);
            var host = new HeadlessHost(scene);
            // Named before the play: a collected pile and a bought spot are gone by its end.
            var objectNames = new HashSet<string>(StringComparer.Ordinal);
            scene.VisitAll(o => objectNames.Add(o.Name));
            Assert.True(host.RunUntil(() => store.Bought(StoreLayout.FirstSpot), 240f), "the autopilot earns money and buys the first spot");
            host.RunFor(5f);

            var fixedKeys = FixedKeys();
            scene.VisitAll(o => objectNames.Add(o.Name));
            Assert.Contains(SaveKeys.MainCurrency, prefs.Written);
            Assert.Equal(store.Manager.cash, real.GetInt(SaveKeys.MainCurrency));
            // The books are the game's stores' together: the store reads what the other store owns too (its spots and its staff's tracks).
            var spotKeys = StoreDefinition.Stores.SelectMany(p => p.Spots).SelectMany(s => new[] { s.Id, SaveKeys.RemainingPrice(s.Id) }).ToHashSet(StringComparer.Ordinal);
            var trackKeys = StoreDefinition.Stores.SelectMany(p => p.Tracks()).Select(t => t.SaveKey).ToHashSet(StringComparer.Ordinal);
            var settingKeys = SettingKeys();
            var numberKeys = SaveKeys.NumberKeys(StoreBook.FirstStore, store.Definition.Kinds.Select(k => k.Id)).ToHashSet(StringComparer.Ordinal);
            Assert.Contains(StoreLayout.FirstSpot, prefs.Written); // the autopilot bought the first spot
            foreach (var key in prefs.Read.Concat(prefs.Written))
                Assert.True(fixedKeys.Contains(key) || settingKeys.Contains(key) || objectNames.Contains(key) || spotKeys.Contains(key) || trackKeys.Contains(key) || numberKeys.Contains(key),
                    $"\"{key}\" is neither a fixed key, a setting, a scene object's name, a spot's, a track's nor one of the store's numbers");
            // A scene object or a spot named like a fixed key, or a spot named like an object, would
            // share its saved value; one named like a setting would survive a new game.
            Assert.Empty(objectNames.Intersect(fixedKeys));
            Assert.Empty(spotKeys.Intersect(fixedKeys));
            Assert.Empty(spotKeys.Intersect(objectNames));
            Assert.Empty(numberKeys.Intersect(objectNames.Concat(spotKeys)));
            Assert.DoesNotContain(objectNames, n => SettingsKeys.IsSetting(n));
            Assert.DoesNotContain(spotKeys, k => SettingsKeys.IsSetting(k));
            Assert.DoesNotContain(fixedKeys, k => SettingsKeys.IsSetting(k));
            // Playing changes no setting: a first launch writes none.
            Assert.DoesNotContain(prefs.Written, k => SettingsKeys.IsSetting(k));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
