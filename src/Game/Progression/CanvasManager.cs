using GizmoDepot.Engine;

namespace GizmoDepot.Game;

/// <summary>
/// The interface's manager: for now the frame-rate label. It shows a smoothed rate that closes
/// 2 × frame time of its gap to the current rate each frame.
/// </summary>
public class CanvasManager : Component
{
    public Text? FPSTxt;
    private float avgFrameRate;

    public static CanvasManager? instance;

    /// <summary>The smoothed frame rate the label shows (its whole part).</summary>
    public float AverageFrameRate => avgFrameRate;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (FPSTxt == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (!(dt > 0f)) return;
        float r = MathF.Floor(1f / dt);
        float t = Math.Clamp(2f * dt, 0f, 1f);
        avgFrameRate += (r - avgFrameRate) * t;
        FPSTxt.Value = FrameRateText((int)avgFrameRate);
    }

    // The label changes rarely; cache the texts so a steady frame allocates nothing.
    private static readonly string[] Cache = Enumerable.Range(0, 241).Select(i => "FPS " + i).ToArray();

    private static string FrameRateText(int rate) => rate >= 0 && rate < Cache.Length ? Cache[rate] : "FPS " + rate;
}
