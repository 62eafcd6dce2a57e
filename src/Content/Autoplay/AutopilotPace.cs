namespace GizmoDepot.Content.Autoplay;

/// <summary>
/// How fast the store's own player plays. <see cref="Fast"/> is a player who knows the store by heart
/// and never hesitates: it decides at once, eases the stick off as it arrives and stays at a till until
/// its queue is served. <see cref="Newcomer"/> plays as a person new to the store does with the keys:
/// it looks about a second and a half before each new decision, walks with the keys held (eight ways,
/// full speed or none, looking again a few times a second, so it overshoots a turn a little and stops
/// on its mark with short taps), looks at an open panel for a couple of seconds, and serves at a till
/// only for a while before it goes to do the other work. Its hesitations are drawn from the scene's
/// seed, so a run repeats exactly.
/// </summary>
public sealed record AutopilotPace
{
    /// <summary>The name the command line and the benchmark take.</summary>
    public required string Name { get; init; }

    /// <summary>Seconds spent looking before each new decision (the stick centred meanwhile), at least and at most.</summary>
    public (float min, float max) Reaction { get; init; }

    /// <summary>
    /// Walks with direction keys: the stick is one of eight ways at full length or centred, and the
    /// keys are chosen again only every <see cref="KeyLook"/> seconds (held in between).
    /// </summary>
    public bool HeldKeys { get; init; }

    /// <summary>Seconds between two looks at where it is going while walking with held keys, at least and at most.</summary>
    public (float min, float max) KeyLook { get; init; }

    /// <summary>How near the end of a walk counts as there.</summary>
    public float Arrival { get; init; } = 0.35f;

    /// <summary>Seconds it looks at an open panel before pressing, at least and at most (it closes the panel a little later).</summary>
    public (float min, float max) PanelPause { get; init; }

    /// <summary>
    /// Seconds it serves at a till before it leaves for other work, if there is any, at least and at
    /// most; a till whose queue is served it leaves a few seconds after either way.
    /// </summary>
    public (float min, float max) ServeBout { get; init; }

    /// <summary>
    /// A bout that ends with customers still queued sends it to the other work first (a shelf to
    /// fill, a repair), unless the guide's step asks for customers served.
    /// </summary>
    public bool LeavesTill { get; init; }

    /// <summary>The seconds it stands still on a spot or in a panel's zone at least: a spot takes money only from a player who stops on it.</summary>
    public const float Dwell = 0.6f;

    /// <summary>True when its hesitations are drawn at random (a pace with any spread in it).</summary>
    public bool Draws => Reaction.max > 0f || HeldKeys || PanelPause.max > PanelPause.min || ServeBout.max > ServeBout.min;

    public static readonly AutopilotPace Fast = new()
    {
        Name = "fast",
        PanelPause = (0.8f, 0.8f),
        ServeBout = (40f, 40f),
    };

    public static readonly AutopilotPace Newcomer = new()
    {
        Name = "newcomer",
        Reaction = (1f, 2f),
        HeldKeys = true,
        KeyLook = (0.2f, 0.4f),
        Arrival = 0.6f,
        PanelPause = (1.5f, 2.5f),
        ServeBout = (15f, 30f),
        LeavesTill = true,
    };

    /// <summary>Every pace, by name.</summary>
    public static readonly IReadOnlyList<AutopilotPace> All = [Fast, Newcomer];

    /// <summary>The pace named <paramref name="name"/> (case aside), or null.</summary>
    public static AutopilotPace? Named(string? name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
}
