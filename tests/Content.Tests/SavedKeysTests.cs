using System.Reflection;
using GizmoDepot.Engine;
using GizmoDepot.Game;

namespace GizmoDepot.Content.Tests;

[Collection("store")]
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
    /// fixed key, one of the player's settings, or the name of one of the store's own scene objects
    /// (the content's one-per-object keys), never a typed-in text that only looks like one.
    /// </summary>
    [Fact]
    public void APlaythrough_UsesOnlyTheFixedKeys_AndTheNamesOfItsOwnSceneObjects()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gizmo-keys-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var real = SqlitePrefs.Open(folder);
            var prefs = new KeyRecorder(real);
            GameSingletons.Reset();
            var (scene, store) = StoreScene.Create(prefs, seed: 3, autopilot: true);
            var host = new HeadlessHost(scene);
            Assert.True(host.RunUntil(() => store.Manager.cash > 0, 240f), "the autopilot earns and collects money");
            host.RunFor(5f);

            var fixedKeys = FixedKeys();
            var objectNames = new HashSet<string>(StringComparer.Ordinal);
            scene.VisitAll(o => objectNames.Add(o.Name));
            Assert.Contains(SaveKeys.MainCurrency, prefs.Written);
            Assert.Equal(store.Manager.cash, real.GetInt(SaveKeys.MainCurrency));
            var settingKeys = SettingKeys();
            foreach (var key in prefs.Read.Concat(prefs.Written))
                Assert.True(fixedKeys.Contains(key) || settingKeys.Contains(key) || objectNames.Contains(key), $"\"{key}\" is neither a fixed key, a setting nor a scene object's name");
            // A scene object named like a fixed key would share its saved value; one named like a
            // setting would survive a new game.
            Assert.Empty(objectNames.Intersect(fixedKeys));
            Assert.DoesNotContain(objectNames, n => SettingsKeys.IsSetting(n));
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
