using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Game.Tests;

/// <summary>Tiny store scenes for game tests: a game manager, item and bill templates, a 1/60 s frame.</summary>
internal static class StoreFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>Builds and loads a scene (its singletons are its own: nothing to forget from an earlier test).</summary>
    public static HeadlessHost Host(Action<Scene> build, IPrefs? prefs = null)
    {
        return HeadlessHost.Create(build, seed: 3, prefs: prefs ?? new MemoryPrefs(), frameTime: Frame);
    }

    /// <summary>Adds the game manager, with a money label and a star label, and a catalogue of the given entries.</summary>
    public static GameManager AddManager(Scene scene, params Item[] catalogue)
    {
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        gm.moneyTxt = scene.CreateObject("Money").AddComponent<Text>();
        gm.starText = scene.CreateObject("Stars").AddComponent<Text>();
        gm.itemsDataBase.AddRange(catalogue);
        return gm;
    }

    /// <summary>A catalogue entry of a kind, with the store's traits of the fixed kinds: tablets carried turned, phones brought for repair.</summary>
    public static Item Entry(int kind, Template template) => new()
    {
        id = kind,
        itemPrefab = template,
        itemCategory = ObjectTypes.collectable,
        carryPose = kind == ItemKinds.Tablet ? CarryPose.Turned : CarryPose.Upright,
        broughtForRepair = kind == ItemKinds.Phone,
    };
    public static Item CashEntry(Template template) => new() { itemCategory = ObjectTypes.cash, itemPrefab = template };

    /// <summary>
    /// An item template of one kind with one child model per level ("Model0", "Model1", ...), each
    /// level with its price and stack height. The first model is the one the template shows.
    /// </summary>
    public static Template ItemTemplate(string name, int kind, params (int price, float height)[] levels) =>
        new(name, root =>
        {
            var itm = root.AddComponent<item>();
            itm.id = kind;
            itm._itemLevel = new itemLevel[levels.Length];
            for (int i = 0; i < levels.Length; i++)
            {
                var model = root.Scene.CreateObject($"Model{i}", root.Transform);
                model.SetActive(i == 0);
                itm._itemLevel[i] = new itemLevel { obj = model, Price = levels[i].price, itemheight = levels[i].height };
            }
        });

    public static Template Phone => ItemTemplate("Phone", 2, (100, 1f), (200, 1.5f), (400, 2f));
    public static Template Tablet => ItemTemplate("Tablet", 0, (50, 0.5f), (80, 0.75f));
    public static Template Television => ItemTemplate("Television", 1, (300, 2f));

    /// <summary>A cash bill that starts a little above its parent.</summary>
    public static Template Bill => new("Bill", root => root.Transform.LocalPosition = new Vector3(0f, 1f, 0f));

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Preferences that remember the order of their writes.</summary>
internal sealed class RecordingPrefs : IPrefs
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public List<(string key, int value)> Writes { get; } = new();

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public int GetInt(string key) => GetInt(key, 0);

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        Writes.Add((key, value));
    }
}
