using System.Numerics;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Game.Progression;

/// <summary>
/// On every carriable item (tablets, televisions, phones). Its model, price and stack height follow
/// the model level that the game manager keeps for the item's kind; a check every 0.3 s picks up a
/// raised level wherever the item lies.
/// </summary>
public class item : Component
{
    private static readonly itemLevel NoLevel = new();

    /// <summary>Item kind (<see cref="ItemKinds"/>).</summary>
    public int id;

    /// <summary>The item's levels; the index is the level number.</summary>
    public itemLevel[]? _itemLevel;

    /// <summary>Level in force; taken from the game manager on the first frame and by the check.</summary>
    public int currentLvl;

    /// <summary>Resting scale: the local scale at the first frame times <see cref="scaleMultiplier"/>. Shelves scale placed items to it.</summary>
    public Vector3 OgScale;

    public float scaleMultiplier = 1f;

    /// <summary>When set the item never switches models; price and height still follow the level.</summary>
    public bool dontCheck;

    protected override void Start()
    {
        currentLvl = LevelForKind();
        UpdateModel();
        OgScale = Transform.LocalScale * scaleMultiplier;
        InvokeRepeating(nameof(Check), 0.3f, 0.3f);
    }

    /// <summary>Sale price at the level in force.</summary>
    public int GetItemPrice() => LevelEntry().Price;

    /// <summary>Stack height at the level in force.</summary>
    public float getItemHeight() => LevelEntry().itemheight;

    /// <summary>Shows the model of the level in force and hides the others.</summary>
    public void UpdateModel()
    {
        if (dontCheck) return;
        if (_itemLevel == null) return;
        foreach (var level in _itemLevel)
            level?.obj?.SetActive(false);
        LevelEntry().obj?.SetActive(true);
    }

    /// <summary>Timer "Check": follows a change of the kind's model level.</summary>
    public void Check()
    {
        int level = LevelForKind();
        if (level == currentLvl) return;
        currentLvl = level;
        UpdateModel();
    }

    private int LevelForKind() => Scene.Get<GameManager>()?.GetLevelBasedOnLevel(id) ?? 0;

    // An item whose table does not reach the level in force (content that lacks a level, or a kind
    // without a model level) uses the nearest level it has instead of failing.
    private itemLevel LevelEntry()
    {
        if (_itemLevel == null || _itemLevel.Length == 0) return NoLevel;
        int i = Math.Clamp(currentLvl, 0, _itemLevel.Length - 1);
        return _itemLevel[i] ?? NoLevel;
    }
}
