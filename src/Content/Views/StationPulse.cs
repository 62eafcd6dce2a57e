using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Content.Views;

/// <summary>
/// Shows on a station's floor marker that the station is at work: each time an item moves there (taken
/// from a source, put on a shelf, thrown in the bin, a customer served at a checkout) a ring ripples
/// out from the middle and the marker's inner disc flashes in the station's colour, so a steady flow of
/// items reads as a steady pulse. What counts as a move is <see cref="Moves"/>: a number that changes
/// whenever one happens.
/// </summary>
public sealed class StationPulse : Component
{
    /// <summary>Seconds a ripple takes to spread to the marker's edge.</summary>
    public const float RippleSeconds = 0.45f;
    public const float FlashSeconds = 0.35f;

    /// <summary>A number that changes each time an item moves at the station (a count of items, say).</summary>
    public Func<int>? Moves;
    public Color Accent = Color.White;
    /// <summary>The disc that flashes (the marker's inner disc), and the ripple ring.</summary>
    public Visual? Disc;
    public HighlightRing? Ripple;
    /// <summary>The marker's outer radius in its own units, where a ripple ends.</summary>
    public float Radius = 1.1f;

    private Color _discRest;
    private int _last;
    private float _age = float.PositiveInfinity;

    /// <summary>True while a ripple is spreading (an item moved within the last <see cref="RippleSeconds"/>).</summary>
    public bool Pulsing => _age < RippleSeconds;

    protected override void Start()
    {
        if (Disc != null) _discRest = Disc.Color;
        _last = Moves?.Invoke() ?? 0;
        Show();
    }

    protected override void Update()
    {
        int now = Moves?.Invoke() ?? 0;
        if (now != _last)
        {
            _last = now;
            _age = 0f;
        }
        else if (!float.IsPositiveInfinity(_age)) _age += Time.DeltaTime;
        Show();
    }

    private void Show()
    {
        if (Ripple != null)
        {
            float k = _age / RippleSeconds;
            if (k < 1f)
            {
                float spread = 1f - (1f - k) * (1f - k);
                Ripple.Radius = Radius * (0.3f + 0.75f * spread);
                Ripple.Color = Accent with { A = 0.9f * (1f - k) };
            }
            else Ripple.Color = Accent with { A = 0f };
        }
        if (Disc != null)
        {
            float flash = MathX.Clamp01(1f - _age / FlashSeconds);
            Disc.Color = Color.Lerp(_discRest, Accent with { A = 0.85f }, flash);
        }
    }
}
