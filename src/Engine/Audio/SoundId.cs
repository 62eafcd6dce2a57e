namespace GizmoDepot.Engine.Audio;

/// <summary>
/// The name of a sound the game plays. Components name the event ("take", "door"); the host knows
/// what each one sounds like. A plain value: passing one around allocates nothing.
/// </summary>
public readonly record struct SoundId(string Name)
{
    public override string ToString() => Name;
}
