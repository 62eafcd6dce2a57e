using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Game.Customers;

/// <summary>
/// Creates every character that walks into the store: shopping customers for the shelves, repair
/// customers for the service desk and hired employees. Decides nothing about demand itself. On its
/// first frame it brings back the employees hired in earlier runs.
/// </summary>
public class AISpawner : Component
{
    /// <summary>The shopping customer, carrying an <see cref="NPCAI"/>.</summary>
    public Template? AI;
    /// <summary>The repair customer.</summary>
    public Template? RepairingAI;
    /// <summary>The employee.</summary>
    public Template? HelperAI;
    /// <summary>Where characters appear. The last one is never picked.</summary>
    public Transform[] SpawnPoints = Array.Empty<Transform>();
    /// <summary>
    /// Shopping customers the store holds per checkout at most (0: no limit). Shelves stocked faster
    /// than the checkouts serve would otherwise call customers without end, their queues running out
    /// of the store; a shelf holds a call back while the store is this full (see <see cref="HasRoomForShopper"/>).
    /// </summary>
    public int ShoppersPerCheckout;
    /// <summary>The saved key of the number of employees hired in this store (each store keeps its own staff).</summary>
    public string HelperCountKey = SaveKeys.HelperAICount;

    /// <summary>
    /// The spawner of the scene at work on this thread (<see cref="Scene.Current"/>), null between frames. The
    /// scene's registry holds it: a component reads <c>Scene.Get&lt;AISpawner&gt;()</c>.
    /// </summary>
    public static AISpawner? instance => Scene.Current?.Get<AISpawner>();

    protected override void Awake() => Scene.Register(this);

    protected override void OnDestroy() => Scene.Unregister(this);

    protected override void Start()
    {
        int n = Scene.Prefs.GetInt(HelperCountKey, 0);
        // As many employees come back as the hires paid for (the hiring track's step, which the
        // ledger counts): a count edited by hand, or one an older version saved apart from the hire,
        // neither fills the store nor loses a paid helper, and the two are saved in step again.
        if (Scene.Get<GameManager>() is { NewEmployeeData: { } hires } manager)
        {
            var hiresKey = manager.TrackOf(UpgradeDataEnum.NewEmployee)!.SaveKey;
            int step = Scene.Prefs.GetInt(hiresKey, -1);
            int paid = Math.Clamp(step, -1, hires.Length - 1) + 1;
            if (n != paid)
            {
                Log.Error($"Saved {HelperCountKey} {n} does not match the {paid} hire{(paid == 1 ? "" : "s")} paid for ({hiresKey} {step}): {paid} come{(paid == 1 ? "s" : "")} back");
                n = paid;
                Scene.Prefs.SetInt(HelperCountKey, paid);
            }
        }
        if (n <= 0) return;
        if (HelperAI == null)
        {
            Log.Error($"{n} hired employees cannot come back: the spawner has no employee template");
            return;
        }
        for (int i = 0; i < n; i++) SpawnAt(HelperAI);
    }

    /// <summary>A new shopping customer, or none without a customer template.</summary>
    public NPCAI? SpawnAI()
    {
        if (AI == null)
        {
            Log.Error("The spawner has no customer template");
            return null;
        }
        return SpawnAt(AI).GetComponent<NPCAI>();
    }

    /// <summary>
    /// Whether one more shopping customer may come in now: fewer shopping (not yet on their way out)
    /// than <see cref="ShoppersPerCheckout"/> per checkout.
    /// </summary>
    public bool HasRoomForShopper()
    {
        if (ShoppersPerCheckout <= 0) return true;
        long room = (long)ShoppersPerCheckout * Math.Max(1, Scene.FindAll<MainDesk>().Count);
        var shoppers = Scene.FindAll<NPCAI>();
        int shopping = 0;
        for (int i = 0; i < shoppers.Count; i++)
            if (!shoppers[i].Leaving && ++shopping >= room) return false;
        return true;
    }

    /// <summary>A new repair customer for a service desk's line, or none without a repair-customer template.</summary>
    public NPCAI_repair? SpawnRepairingAI()
    {
        if (RepairingAI == null)
        {
            Log.Error("The spawner has no repair-customer template");
            return null;
        }
        return SpawnAt(RepairingAI).GetComponent<NPCAI_repair>();
    }

    /// <summary>Hires one more employee and counts it in the saved progress.</summary>
    public void SpawnHelperNPC()
    {
        if (HelperAI != null) SpawnAt(HelperAI);
        else Log.Error("The spawner has no employee template: the employee is counted and comes once there is one");
        // Read afresh: the stored count may have changed since the launch. The hire was paid for, so it
        // is counted even when no employee could be shown now.
        int stored = Scene.Prefs.GetInt(HelperCountKey, 0);
        Scene.Prefs.SetInt(HelperCountKey, stored == int.MaxValue ? stored : stored + 1);
    }

    /// <summary>Clones <paramref name="template"/> at a random spawn point (never the last one), unrotated.</summary>
    public SceneObject SpawnAt(Template template) =>
        Instantiate(template, ChooseSpawnPoint(), Quaternion.Identity);

    private Vector3 ChooseSpawnPoint()
    {
        if (SpawnPoints.Length == 0)
        {
            Log.Error("The spawner has no spawn points: characters appear at the spawner");
            return Transform.Position;
        }
        var point = SpawnPoints[Scene.Random.Range(0, SpawnPoints.Length - 1)];
        return point != null ? point.Position : Transform.Position;
    }
}
