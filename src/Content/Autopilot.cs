using System.Numerics;
using GizmoDepot.Engine;
using GizmoDepot.Game;

namespace GizmoDepot.Content;

/// <summary>
/// Plays the first room by itself, through the stick only, the way a player would: fill up with
/// tablets and stock their shelf, fill up with televisions, serve at the checkout with the
/// televisions still in hand, pick up the cash, stock the televisions, serve again, pick up the cash,
/// and round again. The demo mode and the store's screenshots use it. It must come before the
/// player in the scene so its stick value is in place when the player reads it.
/// </summary>
public sealed class Autopilot : Component
{
    private enum Action { Fill, Stock, Serve, Collect }

    private readonly record struct Task(Action Action, int Kind);

    private static readonly Task[] Round =
    [
        new(Action.Fill, Tuning.Tablet), new(Action.Stock, Tuning.Tablet),
        new(Action.Fill, Tuning.Television), new(Action.Serve, -1), new(Action.Collect, -1),
        new(Action.Stock, Tuning.Television), new(Action.Serve, -1), new(Action.Collect, -1),
    ];

    public StoreScene.Handles Store = null!;

    private int _task = -1;
    private bool _arrived;
    private float _taskTime;
    private readonly List<Vector3> _route = new();
    private int _routeIndex;

    /// <summary>What the autopilot is doing now.</summary>
    public string State => _task < 0 ? "starting" : $"{Round[_task].Action} {Round[_task].Kind} ({(_arrived ? "there" : "walking")})";

    /// <summary>The stick value that walks from <paramref name="from"/> toward <paramref name="goal"/>, easing off near it.</summary>
    public static Vector2 StickToward(Vector3 from, Vector3 goal, float tolerance)
    {
        var d = MathX.Flat(goal - from);
        float dist = d.Length();
        return dist <= tolerance ? Vector2.Zero : new Vector2(d.X, d.Z) / dist * MathF.Min(1f, 0.3f + dist / 1.5f);
    }

    protected override void Start() => Next();

    protected override void Update()
    {
        var player = Store.Player;
        if (player == null || !player.Exists) return;
        var stick = Vector2.Zero;
        if (!_arrived) _arrived = Walk(ref stick);
        else
        {
            _taskTime += Time.DeltaTime;
            if (Done(Round[_task], player)) Next();
        }
        Scene.Input.Stick = stick;
    }

    private bool Done(Task task, PlayerController player) => task.Action switch
    {
        Action.Fill => player.currentholding >= player.carrycapacity || _taskTime > 8f,
        Action.Stock => player.checkifHasElement(task.Kind) == 0 || _taskTime > 8f,
        Action.Serve => (Store.Desk._Queue.Count == 0 && _taskTime > 5f) || _taskTime > 40f,
        _ => _taskTime > 1f,
    };

    // The aisle right of the TV shelf, free of every station's ring: routes change sides through it,
    // so the autopilot never walks through a ring it does not mean to use.
    private static readonly Vector3 AisleNorth = new(3, 0, 20), AisleSouth = new(3, 0, 7);

    private void Next()
    {
        _task = (_task + 1) % Round.Length;
        _arrived = false;
        _taskTime = 0f;
        _route.Clear();
        _routeIndex = 0;
        var task = Round[_task];
        bool tablets = task.Kind == Tuning.Tablet;
        // From the checkout side, come round the shelves through the aisle; from the stock side, go straight.
        bool north = Store.Player.Transform.Position.Z > 13f;
        switch (task.Action)
        {
            case Action.Fill:
                if (north) _route.AddRange([AisleNorth, AisleSouth]);
                if (tablets) _route.Add(new Vector3(-5.5f, 0, 7));
                _route.Add((tablets ? StoreLayout.TabletSource : StoreLayout.TvSource) + new Vector3(0, 0, 2.4f));
                break;
            case Action.Stock:
                var shelf = tablets ? StoreLayout.TabletShelf : StoreLayout.TvShelf;
                if (north) _route.AddRange([AisleNorth, AisleSouth]);
                _route.Add(new Vector3(shelf.X, 0, 7));
                _route.Add(shelf + new Vector3(0, 0, -1.8f));
                break;
            case Action.Serve:
                _route.AddRange([AisleSouth, AisleNorth, new Vector3(3, 0, 27), StoreLayout.CheckoutDesk + new Vector3(0.6f, 0, 1.6f)]);
                break;
            case Action.Collect:
                _route.AddRange([Store.Desk.cashSensor!.Position + new Vector3(0.3f, 0, 1.9f), new Vector3(3, 0, 27), AisleNorth]);
                break;
        }
    }

    /// <summary>Steers along the route; true once at its end.</summary>
    private bool Walk(ref Vector2 stick)
    {
        var at = Store.Player.Transform.Position;
        while (_routeIndex < _route.Count && MathX.FlatDistance(at, _route[_routeIndex]) <= 0.35f) _routeIndex++;
        if (_routeIndex >= _route.Count) return true;
        stick = StickToward(at, _route[_routeIndex], 0.35f);
        return false;
    }
}
