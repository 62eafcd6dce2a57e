using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Navigation;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Game.Customers;

/// <summary>
/// A repair customer. It walks in with a broken phone on its stack, queues at the service desk that
/// called it in, lets the desk take the phone onto its workbench and gives it back, pays the phone's
/// price into the desk's cash stack and walks out to the street, where it is destroyed. The desk
/// decides; the customer walks.
/// </summary>
public class NPCAI_repair : CarryMode
{
    public NavAgent agent = null!;
    /// <summary>The bool parameter that plays the walk.</summary>
    public string walkID = PoseParameters.Walk;
    public AnimationController? _anim;
    // The walks' trackers, armed again once their walk has ended: walking allocates nothing once they exist.
    private readonly ArrivalTrackers _walks = new();
    /// <summary>The customer stands at its place in the line; the desk only works on a ready head.</summary>
    public bool isReady;
    /// <summary>The desk whose line the customer last walked to.</summary>
    public ServiceDesk? currentServiceDesk;
    /// <summary>Alternative models, all hidden in the template; one is shown.</summary>
    public SceneObject[] Models = Array.Empty<SceneObject>();

    /// <summary>Where every repair customer leaves to: the street outside the east wing's door.</summary>
    public static readonly Vector3 Exit = new(20f, 0f, 35f);
    /// <summary>Seconds a leaving customer has to reach the street before it is taken out of the store.</summary>
    public const float LeaveTimeout = 30f;

    private static readonly Vector3 StreetFacing = new(0f, 0f, 1f);

    private bool _leaving;
    private Action _ready = null!;
    private Action _gone = null!;

    protected override void Awake()
    {
        base.Awake();
        _ready = () => isReady = true;
        _gone = () => Destroy(SceneObject);
        agent = GetComponent<NavAgent>()!;
        if (agent == null) Log.Error($"Repair customer '{Name}' has no navigation agent: it cannot walk");
        _anim = CharacterModels.ShowOne(Scene, Models);
    }

    protected override void Start()
    {
        base.Start();
        var template = Scene.Get<GameManager>()?.RepairItem();
        if (template != null)
        {
            AddItem(Instantiate(template, Transform.Position, Quaternion.Identity), false);
            ExpectDeviceBack();
        }
        else Log.Error($"Repair customer '{Name}' has no phone to bring: the catalogue has no phone");
        _anim?.SetLayerWeight(PoseParameters.CarryLayer, 1f);
        WalkToMyPlace();
    }

    /// <summary>The phone: the object of the first item on the stack.</summary>
    public SceneObject? GetMyIpad() => objectsinHand.Count > 0 ? objectsinHand[0]?.SceneObject : null;

    /// <summary>Walks to its current place in the line (the line moved up); ready again on arrival.</summary>
    public void RefreshPositon()
    {
        // On its way out the customer is in no line any more.
        if (_leaving) return;
        isReady = false;
        WalkToMyPlace();
    }

    /// <summary>
    /// Walks to its place at the first desk that has it in line. A place at the world origin counts as
    /// no place (the desk answers the zero vector for customers it does not have).
    /// </summary>
    private void WalkToMyPlace()
    {
        var desks = Scene.FindAll<ServiceDesk>();
        for (int i = 0; i < desks.Count; i++)
        {
            var desk = desks[i];
            if (!desk.IsActiveAndEnabled) continue;
            var place = desk.GetStandindPos(this);
            if (place.LengthSquared() < 1e-10f) continue;
            currentServiceDesk = desk;
            GoTo(place, -desk.QueueDirection, _ready);
            return;
        }
    }

    /// <summary>Pays the phone's price as it stands now into <paramref name="desk"/>'s cash and walks out.</summary>
    public void GoBackHome(ServiceDesk desk)
    {
        var phone = objectsinHand.Count > 0 ? objectsinHand[0] : null;
        if (phone != null && phone.Exists && desk != null)
        {
            desk.money = desk.cashStack + phone.GetItemPrice();
            Scene.Audio.Play(Sounds.CustomerPays, Transform.Position);
        }
        else Log.Debug("Item not found");
        Leave();
    }

    /// <summary>Walks out without a repair and without paying: the desk could not serve it.</summary>
    public void LeaveUnserved() => Leave();

    private void Leave()
    {
        _leaving = true;
        GoTo(Exit, StreetFacing, _gone);
        Invoke(nameof(LeaveTimedOut), LeaveTimeout);
    }

    /// <summary>Timer: a leaving customer that has not reached the street by now is taken out of the store.</summary>
    public void LeaveTimedOut()
    {
        Log.Error($"Repair customer '{Name}' did not reach the street in {LeaveTimeout:0} s: it is taken out of the store");
        Destroy(SceneObject);
    }

    /// <summary>
    /// Walks to <paramref name="destination"/>; on arrival faces <paramref name="lookDir"/> and runs
    /// <paramref name="OnReachedCallback"/>. An earlier walk keeps waiting and ends at the same arrival.
    /// </summary>
    public void GoTo(Vector3 destination, Vector3 lookDir, Action? OnReachedCallback)
    {
        if (agent != null) agent.Destination = destination;
        // Faces its way at once: no turn.
        StartRoutine(_walks.Track(this, agent, _anim, walkID, lookDir, turnFrames: 0, logReached: true, OnReachedCallback));
    }
}
