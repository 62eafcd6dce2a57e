using GizmoDepot.Engine.Core;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Game.Tutorial;

/// <summary>
/// A tutorial target that finishes its step once the money reaches <see cref="value"/> or an upgrade
/// track stands at step <see cref="value"/>. It looks only while a step is waiting on it, so a goal
/// already met when the step begins finishes it on the next frame. A money goal shows how far the
/// money has come (140/350); a track's step shows no count.
/// </summary>
public class TutorialCommands : Component
{
    public Action? tutorialCallback;
    public CommandType type;
    /// <summary>The amount, or the track's step index, to reach.</summary>
    public float value;

    protected override void Update()
    {
        if (tutorialCallback == null) return;
        if (Holds()) TutorialCallback.Fire(ref tutorialCallback);
    }

    /// <summary>The upgrade track a track's goal waits on (the game manager's track whose goal this is); none for a money goal.</summary>
    public UpgradeDataEnum? Track => TrackIn(Scene.Get<GameManager>());

    private UpgradeDataEnum? TrackIn(GameManager? gm)
    {
        if (gm == null || type == CommandType.money) return null;
        var tracks = gm.Tracks;
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].Goal == type) return tracks[i].Id;
        return null;
    }

    /// <summary>A money goal's progress: the money (no more than the goal) out of the goal. False for a track's step.</summary>
    public bool TryGetProgress(out float done, out float goal)
    {
        done = goal = 0f;
        if (type != CommandType.money) return false;
        goal = value;
        done = MathF.Min(Scene.Get<GameManager>()?.cash ?? 0, value);
        return true;
    }

    /// <summary>
    /// Whether the goal holds now. A track's index is compared exactly with the goal, so a goal between
    /// two steps (1.5) never holds; a type the game does not know never holds either.
    /// </summary>
    public bool Holds()
    {
        var gm = Scene.Get<GameManager>();
        if (gm == null) return false;
        if (type == CommandType.money) return value <= gm.cash;
        return TrackIn(gm) is { } track && value == gm.IndexOf(track);
    }
}
