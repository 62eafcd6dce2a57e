using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Physics;

namespace GizmoDepot.Game.Tutorial;

/// <summary>One step of the tutorial, as the scene sets it up.</summary>
public class tutorialData
{
    /// <summary>What the step asks the player to do.</summary>
    public string tutorialText = "";
    /// <summary>The step's icon (one of the renderer's sprites).</summary>
    public string? icon;
    /// <summary>The target: the guiding arrow points at it and the step waits on it.</summary>
    public SceneObject? Position;
    /// <summary>Shown when the step completes.</summary>
    public SceneObject?[] enableItemsatcallback = [];
    /// <summary>Switched on when the step completes.</summary>
    public Collider?[] colliders = [];
    /// <summary>Where the camera pans to when the step begins, if anywhere.</summary>
    public Transform? ShowCam;
    /// <summary>Seconds from the start of the pan until the camera goes back to the player.</summary>
    public float camTime;
    /// <summary>Show the bouncing arrow over the target.</summary>
    public bool highlightArrowOnTop;
    /// <summary>Where the arrow over the target hangs, from the target's position.</summary>
    public Vector3 highlightArrowOffset;
    /// <summary>Hide the arrow at the player's feet during this step.</summary>
    public bool hideArrow;
    /// <summary>The step completes by itself once it has been in view for <see cref="tutorial.MessageTime"/> (a message, nothing to do).</summary>
    public bool nocallback;
    /// <summary>Completing the step ends the guidance (from the next launch on).</summary>
    public bool willFinishTutorial;
    /// <summary>The step completes with praise and pays <see cref="rewardValue"/>.</summary>
    public bool willGiveReward;
    /// <summary>The reward; its whole part is paid.</summary>
    public float rewardValue;
}
