using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;

namespace GizmoDepot.Content.Art;

/// <summary>Turns its object slowly about the vertical and lets it bob, so a preview over a spot reads as something on offer.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 50f;
    public float Bob = 0.12f;

    private float _baseY;
    private float _phase;

    protected override void Start()
    {
        _baseY = Transform.LocalPosition.Y;
        _phase = Transform.Position.X * 0.7f + Transform.Position.Z * 0.3f;
    }

    protected override void Update()
    {
        float t = (float)Time.Time;
        Transform.LocalRotation = MathX.Euler(0f, (t * DegreesPerSecond + _phase * 40f) % 360f, 0f);
        var p = Transform.LocalPosition;
        p.Y = _baseY + MathF.Sin(t * 2f + _phase) * Bob;
        Transform.LocalPosition = p;
    }
}
