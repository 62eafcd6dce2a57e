using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;

namespace GizmoDepot.Game.Player;

/// <summary>
/// The camera rig: trails the player over the floor at its own rate (slower while the player is
/// pressed against a wall), never changing its height. The tutorial switches following off while it
/// pans the camera and on again afterwards.
/// </summary>
public class Follow : Component
{
    /// <summary>
    /// The camera rig of the scene at work on this thread (<see cref="Scene.Current"/>), null between frames. The
    /// scene's registry holds it: a component reads <c>Scene.Get&lt;Follow&gt;()</c>.
    /// </summary>
    public static Follow? instance => Scene.Current?.Get<Follow>();

    /// <summary>Rate used while the player touches a wall, so the view does not jitter against it.</summary>
    private const float WallSpeed = 1f;

    public SceneObject? objectToFollow;
    public float speed = 2f;
    public float OgSpeed;
    public bool willfollow = true;
    public bool m_LateUpdate;

    public PlayerController? player => Scene.Get<PlayerController>();

    protected override void Awake()
    {
        Scene.Register(this);
        Scene.TargetFrameRate = 60;
        OgSpeed = speed;
    }

    protected override void OnDestroy() => Scene.Unregister(this);

    protected override void Update()
    {
        var p = player;
        speed = p != null && p.wallCollided ? WallSpeed : OgSpeed;
        if (willfollow && !m_LateUpdate) FollowStep();
    }

    protected override void LateUpdate()
    {
        if (willfollow && m_LateUpdate) FollowStep();
    }

    private void FollowStep()
    {
        if (objectToFollow == null || !objectToFollow.Exists) return;
        float t = MathX.Clamp01(speed * Time.DeltaTime);
        var position = Transform.Position;
        var target = objectToFollow.Transform.Position;
        position.X += (target.X - position.X) * t;
        position.Z += (target.Z - position.Z) * t;
        Transform.Position = position;
    }
}
