using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Game.Player;
using static GizmoDepot.Game.Tests.Player.PlayerScene;

namespace GizmoDepot.Game.Tests.Player;

public class DoorTests
{
    /// <summary>
    /// Two people walk through a door along x, the second <paramref name="gapFrames"/> frames behind the
    /// first. Gives the frames in which the door's animation was told to open and to close, and the
    /// frames in which each walker left the doorway.
    /// </summary>
    private static (List<long> opens, List<long> closes, long[] exits) PassTwo(int gapFrames)
    {
        SceneObject a = null!, b = null!, doorObj = null!;
        var host = Host(s =>
        {
            doorObj = Volume(s, "Door", Vector3.Zero, new Vector3(2f, 3f, 2f));
            doorObj.AddComponent<AnimationController>();
            doorObj.AddComponent<Door>();
            doorObj.AddComponent<ContactJournal>();
            // Side by side in the doorway, so they never push each other.
            a = Walker(s, "A", new Vector3(-3f, 0f, -0.5f));
            b = Walker(s, "B", new Vector3(-3f - 3f * gapFrames * Frame, 0f, 0.5f));
        });
        var anim = doorObj.GetComponent<AnimationController>()!;
        var opens = new List<long>();
        var closes = new List<long>();
        var step = new Vector3(3f * Frame, 0f, 0f);
        for (int f = 0; f < 240; f++)
        {
            a.Transform.Position += step;
            b.Transform.Position += step;
            host.Step();
            long frame = host.Scene.Time.FrameCount;
            if (anim.ConsumeTrigger("DoorOpen")) opens.Add(frame);
            if (anim.ConsumeTrigger("DoorClose")) closes.Add(frame);
        }
        return (opens, closes, doorObj.GetComponent<ContactJournal>()!.FramesOf("exit"));
    }

    [Fact]
    public void TheDoorCloses_HalfASecondAfterTheFirstLeaves_EvenWithTheSecondStillInside()
    {
        // The second walker is 0.67 s behind: still in the doorway when the first one's close comes due.
        var (opens, closes, exits) = PassTwo(gapFrames: 40);

        Assert.Equal(2, opens.Count); // every entry opens again
        Assert.Equal(2, closes.Count);
        Assert.Equal(exits[0] + 30, closes[0]);
        Assert.True(opens[1] < closes[0] && closes[0] < exits[1], "the first close must come while the second walker is inside");
        Assert.Equal(exits[1] + 30, closes[1]);
    }

    [Fact]
    public void ASecondExit_BeforeTheCloseIsDue_PutsTheCloseOffToHalfASecondAfterIt()
    {
        var (_, closes, exits) = PassTwo(gapFrames: 12);

        Assert.Equal([exits[1] + 30], closes);
    }
}
