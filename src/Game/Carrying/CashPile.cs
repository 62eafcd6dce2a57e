using System.Collections;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Game.Player;

namespace GizmoDepot.Game.Carrying;

/// <summary>
/// A pile of money on the floor, a reward or a starting grant. Walking close credits all of it at
/// once and flies bills to the player; the pile's own bills then vanish two a frame and the pile goes.
/// A one-time pile is remembered as collected under its scene-object name and does not come back.
/// </summary>
public class CashPile : Component, ITutorialProgress
{
    /// <summary>The pile's bill objects, shown and hidden in this order.</summary>
    public SceneObject[] cash = Array.Empty<SceneObject>();
    private float CashStack;
    private float cashcapacity = 60f;
    /// <summary>The collector; without one the pile does nothing.</summary>
    public PlayerController? player;
    public float cashDistanceToCollect = 5f;
    public Action? tutorialCallback;
    /// <summary>The collection is saved and the pile never returns.</summary>
    public bool OneTimeCollect = true;

    /// <summary>What every pile holds when the store opens.</summary>
    public const float StartingMoney = 60f;

    /// <summary>The pile's money. Setting it shows its share of the bills; 0 or less empties the pile for good.</summary>
    public float money
    {
        get => CashStack;
        set
        {
            CashStack = value;
            if (value > cashcapacity) cashcapacity = value;
            foreach (var bill in cash) bill?.SetActive(false);
            int k = (int)(value / cashcapacity * 100f * cash.Length / 100f);
            for (int i = 0; i < k && i < cash.Length; i++) cash[i]?.SetActive(true);
            if (value > 0f)
            {
                if (cash.Length > 0) cash[0]?.SetActive(true);
                return;
            }
            TutorialCallback.Fire(ref tutorialCallback);
            RememberCollected();
            Destroy(SceneObject, 1f);
        }
    }

    private void RememberCollected()
    {
        if (OneTimeCollect) Scene.Prefs.SetInt(Name, 1);
    }

    protected override void Start()
    {
        money = StartingMoney;
        if (OneTimeCollect && Scene.Prefs.GetInt(Name, 0) == 1) Destroy(SceneObject);
    }

    protected override void Update()
    {
        if (player == null) return;
        if (!(CashStack > 0f) || System.Numerics.Vector3.Distance(player.Transform.Position, Transform.Position) >= cashDistanceToCollect) return;
        Log.Debug("CASH TRUE");
        player.TriggerCashTake(Transform.Position, CashStack, CashStack);
        // The money is credited and saved at this moment: the pile is remembered as collected now too,
        // not only once its bills are gone a few frames later, so a game closed in between cannot find
        // it again and pay it twice.
        RememberCollected();
        StartRoutine(reduceCash());
        // Emptied directly, not through the setter: the bills stay for the routine to take away.
        CashStack = 0f;
    }

    /// <summary>After a frame, hides the bills two a frame, then empties the pile and removes it.</summary>
    public IEnumerator reduceCash()
    {
        yield return null;
        int perFrame = cash.Length > 0 ? 2 * cash.Length / cash.Length : 0;
        int budget = perFrame;
        foreach (var bill in cash)
        {
            if (budget == 0)
            {
                yield return null;
                budget = perFrame;
            }
            budget--;
            bill?.SetActive(false);
        }
        money = 0f;
        Destroy(SceneObject);
    }

    /// <summary>A pile is one goal for the tutorial.</summary>
    public float GetTutorialMax() => 1f;

    public float getTutorialStatus() => 0f;
}
