using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Store;

/// <summary>
/// Going between the game's stores (<see cref="StoreDefinition.Stores"/>). One store is on screen at a
/// time, in a scene of its own built from its plan: the store on screen is saved under
/// <see cref="SaveKeys.CurrentStore"/>, and a launch builds that one. <see cref="Go"/> leaves this
/// store (its staff's rate saved, see <see cref="StoreNumbers.Leave"/>) and asks the host for the
/// other store's scene (<see cref="Requested"/>), which the host builds after the frame, when the
/// frame's commit has saved everything, as it builds a new game. The second store opens when the
/// first store's last spot (<see cref="SecondStoreSpot"/>) is bought, on sale once every other spot
/// there is; the purchase and the switch are saved in the same commit. On arrival
/// (<see cref="Arrive"/>) the camera glides in and a title card names the store.
/// </summary>
public sealed class StoreTravel : Component
{
    /// <summary>The spot that opens the second store: its saved key, the first store's last spot.</summary>
    public const string SecondStoreSpot = "unlock.second-store";

    /// <summary>Seconds the title card stays on screen.</summary>
    public const float CardSeconds = 3.5f;

    /// <summary>Where the camera rig starts on arrival, from where it settles: back over the street and aside.</summary>
    public static readonly Vector3 ArrivalOffset = new(-9f, 0, -16f);

    /// <summary>The camera rig's follow rate during the arrival's glide (it settles in about two seconds).</summary>
    public const float ArrivalFollowSpeed = 1.6f, ArrivalSeconds = 2.4f;

    public StoreScene.Handles Store = null!;

    /// <summary>This store's place in <see cref="StoreDefinition.Stores"/>; -1 for a store that is not one of the game's (it goes nowhere).</summary>
    public int Index = -1;

    /// <summary>The store map (none in a store that is not one of the game's).</summary>
    public StoreMap? Map;

    /// <summary>The title card and its two lines.</summary>
    public SceneObject? Card;
    public Text? CardName, CardLine;

    /// <summary>The store the host is to build next, once asked; null until then.</summary>
    public int? Requested { get; private set; }

    /// <summary>Whether the store asked for has just opened (its opening spot bought), not just been gone back to.</summary>
    public bool Opening { get; private set; }

    /// <summary>What the last arrival's card said under the store's name; null before one.</summary>
    public string? ShownLine { get; private set; }

    protected override void Awake() => Scene.Register(this);

    protected override void Start()
    {
        // A store that opens the next one puts its spot on sale once it is fully grown: looked at each second.
        foreach (var row in Store.Definition.Spots)
            if (row.Kind == StoreLayout.SpotKind.NextStore && !Store.Bought(row.Id))
            {
                InvokeRepeating(nameof(WatchGrowth), 1f, 1f);
                return;
            }
    }

    private void WatchGrowth()
    {
        if (StoreScene.OfferNextStore(Store)) CancelInvoke(nameof(WatchGrowth));
    }

    protected override void OnDestroy() => Scene.Unregister(this);

    /// <summary>The travel of <paramref name="scene"/>'s store, if it has one.</summary>
    public static StoreTravel? Of(Scene scene) => scene.Get<StoreTravel>();

    /// <summary>Whether the store at <paramref name="index"/> is open: the first always, the second once its spot is bought.</summary>
    public static bool IsOpen(IPrefs prefs, int index) => index switch
    {
        0 => true,
        1 => prefs.GetInt(SecondStoreSpot, 0) == 1,
        _ => false,
    };

    /// <summary>The store saved as on screen; the first store when the save names none, or one not open (a save edited by hand).</summary>
    public static int OnScreen(IPrefs prefs)
    {
        int index = prefs.GetInt(SaveKeys.CurrentStore, 0);
        return index >= 0 && index < StoreDefinition.Stores.Count && IsOpen(prefs, index) ? index : 0;
    }

    /// <summary>The plan of the store a launch builds (<see cref="OnScreen"/>).</summary>
    public static StoreDefinition PlanOnScreen(IPrefs prefs) => StoreDefinition.Stores[OnScreen(prefs)];

    /// <summary>
    /// Leaves this store for the store at <paramref name="index"/>: null when on the way (the host
    /// builds it after this frame), otherwise why not (not open, already here, not one of the game's).
    /// </summary>
    public string? Go(int index, bool opening = false)
    {
        if (Index < 0) return "this store is not one of the game's";
        if (index < 0 || index >= StoreDefinition.Stores.Count) return $"there is no store {index}";
        if (index == Index) return "the player is in it";
        if (!IsOpen(Scene.Prefs, index)) return $"{StoreDefinition.Stores[index].Name} is not open yet";
        if (Requested != null) return null;
        if (Store.Numbers?.Numbers is { } numbers) numbers.Leave(Store.Numbers.FirstStore);
        Scene.Prefs.SetInt(SaveKeys.CurrentStore, index);
        Requested = index;
        Opening = opening;
        Log.Debug($"Off to {StoreDefinition.Stores[index].Name}");
        return null;
    }

    /// <summary>
    /// The player has just come into this store from the other one (<paramref name="opened"/>: it has
    /// just opened): the camera glides in from over the street and the title card names the store.
    /// </summary>
    public void Arrive(bool opened)
    {
        var rig = Store.Camera.Transform.Parent;
        var follow = rig?.SceneObject.GetComponent<Follow>();
        if (rig != null && follow != null)
        {
            rig.Position += ArrivalOffset;
            float speed = follow.OgSpeed;
            follow.OgSpeed = ArrivalFollowSpeed;
            Scene.Tweens.DelayedCall(ArrivalSeconds, () => follow.OgSpeed = speed, SceneObject);
        }
        _arriving = true;
        // What the staff here earned meanwhile is credited at the store's first frame, before the card is shown.
        Scene.Tweens.DelayedCall(0f, () =>
        {
            int earned = 0;
            foreach (var (name, amount) in Store.Numbers?.Numbers.Meanwhile ?? [])
                if (name == Store.Definition.Name) earned = Money.Add(earned, amount);
            ShowCard(opened ? "Your second store is open!"
                : earned > 0 ? $"Your staff here earned {NumberFormat.N0(earned)} while you were away"
                : "Back in the store");
        }, SceneObject);
    }

    private bool _arriving;

    /// <summary>At launch: what the store not on screen earned since the player was last here, on the card (nothing to say, no card).</summary>
    internal void AtLaunch()
    {
        if (_arriving || Store.Numbers?.Numbers is not { } numbers || numbers.Away?.Total > 0) return;
        foreach (var (name, amount) in numbers.Meanwhile)
            if (name != Store.Definition.Name)
            {
                ShowCard($"{name} earned {NumberFormat.N0(amount)} meanwhile");
                return;
            }
    }

    private void ShowCard(string line)
    {
        ShownLine = line;
        Log.Debug($"Title card: {Store.Definition.Name}: {line}");
        if (Card == null) return;
        if (CardName != null) CardName.Value = Store.Definition.Name;
        if (CardLine != null) CardLine.Value = line;
        Card.SetActive(true);
        var card = Card;
        Scene.Tweens.DelayedCall(CardSeconds, () => card.SetActive(false), card);
    }

    /// <summary>
    /// Adds the travel, the title card and the store map to a store of the game's (built with
    /// <paramref name="h"/>): the other store goes on earning meanwhile (<see cref="StoreNumbers.AddElsewhere"/>).
    /// </summary>
    public static StoreTravel AddTo(Scene scene, StoreScene.Handles h)
    {
        var travel = scene.CreateObject("Store Travel").AddComponent<StoreTravel>();
        travel.Store = h;
        for (int i = 0; i < StoreDefinition.Stores.Count; i++)
        {
            var plan = StoreDefinition.Stores[i];
            if (ReferenceEquals(plan, h.Definition)) travel.Index = i;
            else h.Numbers.Numbers.AddElsewhere(plan.KeyPrefix, plan.Name);
        }
        if (travel.Index < 0)
        {
            // A store that is not one of the game's (a test's own plan) earns nothing for the others.
            return travel;
        }
        var canvas = h.Interface.GetComponent<Canvas>()!;
        BuildCard(canvas, travel);
        StoreMap.AddTo(scene, canvas, h, travel);
        scene.Tweens.DelayedCall(0f, travel.AtLaunch, travel.SceneObject);
        return travel;
    }

    /// <summary>The title card: a wide blue pill in the upper middle of the screen, in the praise's style, the store's name over a line.</summary>
    private static void BuildCard(Canvas canvas, StoreTravel travel)
    {
        var size = new Vector2(760, 150);
        var card = UIBuild.Rect(canvas.Transform, "Store Card", new Vector2(0.5f, 0.5f), new Vector2(0, 150), size);
        UIBuild.Image(card, Palette.StoreBlue, cornerRadius: 40f).RaycastTarget = false;
        UIBuild.Image(UIBuild.Rect(card.Transform, "Star", new Vector2(0, 0.5f), new Vector2(56, 18), new Vector2(54, 54)), Palette.Sunflower, Sprites.Star).RaycastTarget = false;
        travel.CardName = UIBuild.Label(card.Transform, "Name", "", 52f, new Vector2(0.5f), new Vector2(20, 22), new Vector2(size.X - 180, 64));
        travel.CardName.Bold = true;
        travel.CardLine = UIBuild.Label(card.Transform, "Line", "", 26f, new Vector2(0.5f), new Vector2(20, -36), new Vector2(size.X - 120, 36), TextAlign.MiddleCenter, Palette.Cream);
        travel.CardLine.Bold = true;
        card.AddComponent<PopIn>();
        travel.Card = card.SceneObject;
        travel.Card.SetActive(false);
    }
}
