/*
 * Checks which contacts are reported, to whom, in what order and how often. Each test builds a
 * scene with PhysicsScene helpers, moves or switches something between host steps, and compares
 * the complete logs of the objects involved. Contacts are worked out during a step, so a change
 * shows up in the logs only after the host has stepped again. Further tests cover pairs that must
 * stay silent and a collider on a child of the moving body.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Physics;
using static GizmoDepot.Engine.Tests.Physics.PhysicsScene;

namespace GizmoDepot.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The walker is moved by changing its position, except in CapsuleByVelocity, where its rigid
    /// body carries it.
    /// </summary>
    public enum Mover { CapsuleWithBody, CapsuleWithoutBody, BoxWithBody, CapsuleByVelocity }
    public enum Volume { Box, RotatedBox, Sphere }

    /// <summary>
    /// Pairs each mover with each volume: 4 × 3 = 12 cases.
    /// </summary>
    public static TheoryData<Mover, Volume> WalkThroughCases()
    {
        var data = new TheoryData<Mover, Volume>();
        foreach (var m in Enum.GetValues<Mover>())
            foreach (var v in Enum.GetValues<Volume>())
                data.Add(m, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(WalkThroughCases))]
    public void WalkingThroughATrigger_SendsEnterAndExitOnce_ToBothSides_WhereTheShapesMeet(Mover mover, Volume volume)
    {
        const float speed = 3f, radius = 0.5f;
        SceneObject walker = null!, trigger = null!;
        // NaN lies outside any range, so the checks below fail if an event never came.
        float enterX = float.NaN, exitX = float.NaN;
        var host = HeadlessHost.Create(s =>
        {
            trigger = volume switch
            {
                Volume.Box => Box(s, "getter", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true),
                // A 2×2 box turned 45° reaches √2 along x.
                Volume.RotatedBox => Box(s, "getter", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true, yaw: 45f),
                _ => SphereTrigger(s),
            };
            // The box is 2 * radius wide, so its leading face is as far from its centre as the
            // capsule's side and the same limits fit both.
            walker = mover == Mover.BoxWithBody
                ? Box(s, "Player", new Vector3(-5f, 0.5f, 0f), new Vector3(2f * radius, 1f, 2f * radius))
                : Capsule(s, "Player", new Vector3(-5f, 0f, 0f), radius, body: mover != Mover.CapsuleWithoutBody);
            if (mover == Mover.BoxWithBody) walker.AddComponent<RigidBody>();
            if (mover == Mover.CapsuleByVelocity) walker.GetComponent<RigidBody>()!.Velocity = new Vector3(speed, 0f, 0f);
        });
        var rec = walker.GetComponent<ContactRecorder>()!;
        host.BeforeFrame = s =>
        {
            // The velocity case is left alone here, otherwise it would move twice per frame.
            if (mover != Mover.CapsuleByVelocity) walker.Transform.Position += new Vector3(speed * host.FrameTime, 0f, 0f);
        };
        // 240 frames at 0.05 units each cover 12 units, from x = -5 to 7, well past the far side
        // of the widest volume.
        for (int f = 0; f < 240; f++)
        {
            // The count before the step shows whether this frame added an event, so each position
            // is taken in the frame its event arrived.
            int before = rec.Events.Count;
            host.Step();
            if (rec.Events.Count > before && rec.Events[^1].StartsWith("TriggerEnter")) enterX = walker.Transform.Position.X;
            if (rec.Events.Count > before && rec.Events[^1].StartsWith("TriggerExit")) exitX = walker.Transform.Position.X;
        }

        Assert.Equal(new[] { "TriggerEnter:getter", "TriggerExit:getter" }, Log(walker));
        Assert.Equal(new[] { "TriggerEnter:Player", "TriggerExit:Player" }, Log(trigger));
        // The first frame of overlap: the walker's leading edge has just passed the volume's edge.
        float reach = volume == Volume.RotatedBox ? MathF.Sqrt(2f) : 1f;
        // One frame's travel, 3 / 60 = 0.05, is how late an event may come. For the plain box the
        // leading edge must be between -1 and about -0.95 on entry, and the trailing edge between
        // 1 and about 1.05 on exit.
        float step = speed / 60f;
        Assert.InRange(enterX + radius, -reach, -reach + step + 1e-3f);
        Assert.InRange(exitX - radius, reach, reach + step + 1e-3f);

        // Centred at y = 1, so that its widest circle is within the height of both kinds of walker
        // and its reach along x is the full radius.
        static SceneObject SphereTrigger(Scene s)
        {
            var o = s.CreateObject("getter", new Vector3(0f, 1f, 0f));
            o.Tag = "getter";
            var c = o.AddComponent<SphereCollider>();
            c.Radius = 1f;
            c.IsTrigger = true;
            o.AddComponent<ContactRecorder>();
            return o;
        }
    }

    /// <summary>
    /// Two endings remove only the collider from play and two take the whole object. That decides
    /// whether the trigger's side still hears the exit.
    /// </summary>
    public enum Ending { SwitchedOff, Hidden, Destroyed, ComponentDestroyed }

    [Theory]
    [InlineData(Ending.SwitchedOff, true)]
    [InlineData(Ending.Hidden, false)]
    [InlineData(Ending.Destroyed, false)]
    [InlineData(Ending.ComponentDestroyed, true)]
    public void ATriggerSwitchedOnOverAStandingBody_SendsEnter_AndItsEndSendsExitOnce(Ending ending, bool triggerSideHearsExit)
    {
        SceneObject player = null!, zone = null!;
        var host = HeadlessHost.Create(s =>
        {
            player = Capsule(s, "Player", Vector3.Zero, body: true);
            zone = Box(s, "unlockable", Vector3.Zero, new Vector3(3f, 2f, 3f), trigger: true);
            // The overlap exists from the start but the trigger is off, so the enter must come
            // from enabling it and not from movement.
            zone.GetComponent<BoxCollider>()!.Enabled = false;
        });
        host.Step(5);
        Assert.Empty(Log(player));

        zone.GetComponent<BoxCollider>()!.Enabled = true;
        host.Step(5);
        Assert.Equal(new[] { "TriggerEnter:unlockable" }, Log(player));
        Assert.Equal(new[] { "TriggerEnter:Player" }, Log(zone));

        // Fetched before the ending, so that the log can still be read after the object is
        // destroyed.
        var zoneLog = zone.GetComponent<ContactRecorder>()!;
        switch (ending)
        {
            case Ending.SwitchedOff: zone.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Ending.Hidden: zone.SetActive(false); break;
            case Ending.Destroyed: host.Scene.Destroy(zone); break;
            case Ending.ComponentDestroyed: host.Scene.DestroyComponent(zone.GetComponent<BoxCollider>()); break;
        }
        // More steps than the exit needs, so that a second exit would show up in the log.
        host.Step(10);

        Assert.Equal(new[] { "TriggerEnter:unlockable", "TriggerExit:unlockable" }, Log(player));
        // The zone hears the exit while its object is still active. When the object is hidden or
        // destroyed, its log ends with the enter, though the player still gets both events.
        Assert.Equal(triggerSideHearsExit ? new[] { "TriggerEnter:Player", "TriggerExit:Player" } : new[] { "TriggerEnter:Player" }, zoneLog.Events);
        // The ended pair must also be gone from the physics contact count.
        Assert.Equal(0, host.Scene.Physics.ContactCount);
    }

    [Fact]
    public void SwitchingOffAndOnInOneFrame_EndsTheContactAndStartsANewOne()
    {
        SceneObject player = null!, zone = null!;
        var host = HeadlessHost.Create(s =>
        {
            player = Capsule(s, "Player", Vector3.Zero, body: true);
            zone = Box(s, "HR", Vector3.Zero, new Vector3(3f, 2f, 3f), trigger: true);
        });
        host.Step(2);
        var c = zone.GetComponent<BoxCollider>()!;
        // Both changes fall between two steps, so the shapes overlap before and after. Comparing
        // overlaps alone would show no change, yet an exit and a new enter are expected.
        c.Enabled = false;
        c.Enabled = true;
        host.Step(2);
        Assert.Equal(new[] { "TriggerEnter:HR", "TriggerExit:HR", "TriggerEnter:HR" }, Log(player));
    }

    [Fact]
    public void LeavingOneVolumeForItsNeighbour_SendsTheExitBeforeTheEnter()
    {
        // Two shelves' volumes side by side: the binding made on the second entry must survive the first exit.
        SceneObject player = null!, first = null!, second = null!;
        var host = HeadlessHost.Create(s =>
        {
            // The volumes cover x -2 to 0 and 0.2 to 2.2. The player is 0.1 wide and so cannot
            // touch both at once.
            first = Box(s, "setter", new Vector3(-1f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            second = Box(s, "setter", new Vector3(1.2f, 0f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
            // Both volumes share a tag, so Binder tells them apart by name.
            first.Name = "first";
            second.Name = "second";
            player = Capsule(s, "Player", new Vector3(-1f, 0f, 0f), radius: 0.05f, body: true);
        });
        var order = new List<string>();
        // Binder's list is replaced by the test's own, which then receives its entries.
        player.AddComponent<Binder>().Seen = order;
        host.Step(2);
        // Jumps straight from one volume into the other, so the exit and the enter fall in the
        // same step and their order matters.
        player.Transform.Position = new Vector3(1.2f, 0f, 0f);
        host.Step(2);
        Assert.Equal(new[] { "enter first", "exit first", "enter second" }, order);
        Assert.Equal("second", player.GetComponent<Binder>()!.Bound?.Name);
    }

    /// <summary>
    /// Keeps the last volume entered and clears it on any exit, whichever volume that came from. An
    /// exit delivered after the new enter would therefore leave Bound null.
    /// </summary>
    private sealed class Binder : Component
    {
        public List<string> Seen = new();
        public SceneObject? Bound;
        protected internal override void OnTriggerEnter(Collider other) { Seen.Add("enter " + other.Name); Bound = other.SceneObject; }
        protected internal override void OnTriggerExit(Collider other) { Seen.Add("exit " + other.Name); Bound = null; }
    }

    /// <summary>
    /// Each case overlaps in some way, at least seen from above, but lacks something a report
    /// needs.
    /// </summary>
    public enum Quiet { TwoStaticSolids, TwoTriggersWithoutBodies, TriggerAboveTheBody, KinematicBodyInAWall, TwoCollidersOfOneObject }

    [Theory]
    [InlineData(Quiet.TwoStaticSolids)]
    [InlineData(Quiet.TwoTriggersWithoutBodies)]
    [InlineData(Quiet.TriggerAboveTheBody)]
    [InlineData(Quiet.KinematicBodyInAWall)]
    [InlineData(Quiet.TwoCollidersOfOneObject)]
    public void PairsThatNeverReport_StaySilent_AndNothingIsPushed(Quiet pair)
    {
        SceneObject a = null!, b = null!;
        var host = HeadlessHost.Create(s =>
        {
            switch (pair)
            {
                case Quiet.TwoStaticSolids:
                    a = Box(s, "Wall", Vector3.Zero, Vector3.One * 2f);
                    b = Capsule(s, "Customer", new Vector3(0.5f, 0f, 0f));
                    break;
                // Triggers that overlap are not enough: neither object has a rigid body.
                case Quiet.TwoTriggersWithoutBodies:
                    a = Box(s, "getter", Vector3.Zero, Vector3.One * 2f, trigger: true);
                    b = Box(s, "setter", new Vector3(0.5f, 0f, 0f), Vector3.One * 2f, trigger: true);
                    break;
                // The trigger spans y 4.5 to 5.5, above the capsule, so the two overlap only when
                // height is ignored.
                case Quiet.TriggerAboveTheBody:
                    a = Box(s, "getter", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 2f), trigger: true);
                    b = Capsule(s, "Player", Vector3.Zero, body: true);
                    break;
                // The body is deep inside the wall, but being kinematic it is neither reported nor
                // pushed out.
                case Quiet.KinematicBodyInAWall:
                    a = Box(s, "Wall", Vector3.Zero, Vector3.One * 2f);
                    b = Capsule(s, "Player", new Vector3(0.5f, 0f, 0f), body: true, kinematic: true);
                    break;
                case Quiet.TwoCollidersOfOneObject:
                    a = Capsule(s, "Player", Vector3.Zero, body: true);
                    var t = a.AddComponent<BoxCollider>();
                    t.IsTrigger = true;
                    t.Size = Vector3.One * 3f;
                    // Both colliders are on one object, so a and b are the same and the checks
                    // below read one log twice.
                    b = a;
                    break;
            }
        });
        // Read before stepping, so that any push shows as a difference afterwards.
        var bStart = b.Transform.Position;
        host.Step(10);
        Assert.Empty(Log(a));
        Assert.Empty(Log(b));
        Assert.Equal(bStart, b.Transform.Position);
    }

    /// <summary>
    /// The body is on the parent and the collider on the child. Contacts go to the child's
    /// recorder, while the push moves the parent.
    /// </summary>
    [Fact]
    public void AColliderOnAChild_ReportsToTheChildsObject_AndMovesWithTheParentsBody()
    {
        SceneObject parent = null!, child = null!, wall = null!;
        var host = HeadlessHost.Create(s =>
        {
            wall = Box(s, "Wall", new Vector3(3f, 0f, 0f), new Vector3(1f, 2f, 10f));
            parent = s.CreateObject("Player", Vector3.Zero);
            parent.Tag = "Player";
            parent.AddComponent<RigidBody>().Velocity = new Vector3(4f, 0f, 0f);
            // The parent gets a recorder too, so that its silence can be checked.
            parent.AddComponent<ContactRecorder>();
            child = s.CreateObject("Feet", new Vector3(0f, 0f, 0f), parent: parent.Transform);
            child.Tag = "PlayerFeet";
            child.AddComponent<SphereCollider>().Radius = 0.5f;
            child.AddComponent<ContactRecorder>();
        });
        host.Step(60);
        Assert.Empty(Log(parent));
        Assert.Equal(new[] { "CollisionEnter:Wall" }, Log(child));
        Assert.Equal(new[] { "CollisionEnter:PlayerFeet" }, Log(wall));
        // The wall's face is at 3 - 0.5 = 2.5 and the sphere's radius is 0.5, so the parent stops
        // at 2. Unhindered it would have reached 4 in 60 frames.
        Assert.Equal(2f, parent.Transform.Position.X, 3);
    }
}
