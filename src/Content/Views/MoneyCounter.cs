using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Views;

/// <summary>
/// The money pill's counter. When the clerk collects cash, bills fly on the screen from over the
/// clerk's head into the pill, and the counter counts up as each one lands; spending shows at once.
/// Only what the label shows waits for the bills: the money itself is credited and saved the moment it
/// is collected (the game writes the label then; this writes it back to what has landed so far, until
/// the last bill is in).
/// </summary>
public sealed class MoneyCounter : Component
{
    /// <summary>Bills at most per pickup; a pickup of less than ten flies one.</summary>
    public const int MostBills = 10;
    /// <summary>Seconds a bill is in the air, and between two bills leaving.</summary>
    public const float FlightSeconds = 0.55f, BillGap = 0.06f;
    /// <summary>Seconds after the pickup the first bill leaves (the bills of the pickup reach the clerk first).</summary>
    public const float FirstBill = 0.2f;

    public GameManager? Manager;
    public PlayerController? Player;
    public Text? Label;
    /// <summary>Where the bills land: the pill's cash icon.</summary>
    public UIRect? Target;
    /// <summary>The flying bills (hidden at a negative depth while not in the air), made by the interface.</summary>
    public UIRect[] Bills = [];

    private struct Flight
    {
        public float Wait, Age;
        public int Share;
        public Vector2 From;
        public bool Flying, FromGiven;
    }

    private Flight[] _flights = [];
    private int _pending, _held;
    private int _shown;
    private string? _written;
    private int _writtenValue;
    private float _punch;
    private Vector3 _targetScale = Vector3.One;

    /// <summary>Money collected whose bills have not landed yet.</summary>
    public int Pending => _pending;

    /// <summary>Bills in the air or waiting to leave.</summary>
    public int InFlight
    {
        get
        {
            int n = 0;
            foreach (var f in _flights) if (f.Share > 0) n++;
            return n;
        }
    }

    protected override void Start()
    {
        _flights = new Flight[Bills.Length];
        foreach (var b in Bills) Hide(b);
        if (Target != null) _targetScale = Target.Transform.LocalScale;
        if (Player != null) Player.CashTaken += OnCashTaken;
        _shown = Manager?.cash ?? 0;
    }

    protected override void OnDestroy()
    {
        if (Player != null) Player.CashTaken -= OnCashTaken;
    }

    private void OnCashTaken(Vector3 from, int amount)
    {
        if (Launch(amount, null)) _pending += amount;
    }

    /// <summary>
    /// Money already credited whose bills fly later (<see cref="Release"/>): until then the counter
    /// shows the money without it.
    /// </summary>
    public void Hold(int amount)
    {
        if (amount <= 0) return;
        _held += amount;
        _pending += amount;
    }

    /// <summary>The held money's bills leave <paramref name="from"/> (a point on the screen) for the pill.</summary>
    public void Release(Vector2 from)
    {
        int amount = _held;
        _held = 0;
        if (amount > 0 && !Launch(amount, from)) _pending = Math.Max(0, _pending - amount);
    }

    // Sends up to ten bills carrying the amount between them, from over the clerk or from a given
    // point; false when every bill is in the air already (the amount then shows at once).
    private bool Launch(int amount, Vector2? from)
    {
        int count = Math.Clamp(amount / 10, 1, MostBills);
        int share = amount / count, carried = 0, launched = 0, last = -1;
        for (int i = 0; i < _flights.Length && launched < count; i++)
        {
            if (_flights[i].Share > 0) continue;
            _flights[i] = new Flight { Wait = FirstBill + BillGap * launched, Share = share, From = from ?? default, FromGiven = from != null };
            carried += share;
            launched++;
            last = i;
        }
        if (last < 0) return false;
        // The last bill carries the rest, and the shares of any bills the pool had no room for.
        _flights[last].Share += amount - carried;
        return true;
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var cam = Scene.MainCamera;
        var target = Target != null ? Target.ScreenRect.Center : Vector2.Zero;
        for (int i = 0; i < _flights.Length; i++)
        {
            ref var f = ref _flights[i];
            if (f.Share <= 0) continue;
            var bill = Bills[i];
            if (!f.Flying)
            {
                f.Wait -= dt;
                if (f.Wait > 0f) continue;
                f.Flying = true;
                f.Age = 0f;
                if (!f.FromGiven) f.From = StartPoint(cam);
            }
            f.Age += dt;
            float k = MathX.Clamp01(f.Age / FlightSeconds);
            if (k >= 1f)
            {
                Land(ref f, bill);
                continue;
            }
            // Out and up a little, then in to the pill, spinning a quarter turn.
            float e = k * k * (3f - 2f * k);
            var straight = Vector2.Lerp(f.From, target, e);
            var across = target - f.From;
            var normal = across.LengthSquared() > 1f ? Vector2.Normalize(new Vector2(-across.Y, across.X)) : Vector2.Zero;
            var p = straight + normal * (MathF.Sin(MathF.PI * k) * across.Length() * 0.12f);
            var t = bill.Transform;
            t.Position = new Vector3(p.X, p.Y, 0f);
            float s = MathX.Lerp(1.25f, 0.8f, e);
            t.LocalScale = new Vector3(s, s, 1f);
            t.LocalRotation = MathX.Euler(0f, 0f, 90f * e);
        }
        ShowAmount(dt);
        Punch(dt);
    }

    private Vector2 StartPoint(Camera? cam)
    {
        if (cam == null || Player == null) return Target?.ScreenRect.Center ?? Vector2.Zero;
        var p = cam.WorldToScreenPoint(Player.Transform.Position + new Vector3(0f, 3f, 0f));
        if (p.Z <= 0f) return new Vector2(Scene.Screen.Width / 2f, Scene.Screen.Height / 2f);
        return new Vector2(p.X, p.Y);
    }

    private void Land(ref Flight f, UIRect bill)
    {
        _pending = Math.Max(0, _pending - f.Share);
        f = default;
        Hide(bill);
        _punch = 1f;
    }

    private static void Hide(UIRect bill) => bill.Transform.Position = new Vector3(0f, 0f, -1f);

    // The label: what has landed so far, counting up quickly to it; a drop (money spent) shows at once.
    private void ShowAmount(float dt)
    {
        if (Manager == null || Label == null) return;
        int cash = Manager.cash;
        int target = (int)Math.Max(0L, (long)cash - _pending);
        if (target < _shown) _shown = target;
        else if (target > _shown)
        {
            long gap = (long)target - _shown;
            _shown = (int)Math.Min(target, _shown + Math.Max(1L, (long)MathF.Ceiling(gap * MathX.Clamp01(dt * 14f))));
        }
        // The game writes the whole amount when it changes; once everything has landed its text stands
        // (written back once if this had written over it), until then this shows what has landed.
        if (_shown == cash)
        {
            if (_written != null && ReferenceEquals(Label.Value, _written)) Label.Value = NumberFormat.N0(cash);
            _written = null;
            return;
        }
        if (_written == null || _writtenValue != _shown || !ReferenceEquals(Label.Value, _written))
        {
            _written = NumberFormat.N0(_shown);
            _writtenValue = _shown;
            Label.Value = _written;
        }
    }

    // The pill's icon swells a little at each bill landing.
    private void Punch(float dt)
    {
        if (Target == null || _punch <= 0f) return;
        _punch = MathF.Max(0f, _punch - dt / 0.18f);
        float s = 1f + 0.25f * _punch;
        Target.Transform.LocalScale = _targetScale * s;
    }
}
