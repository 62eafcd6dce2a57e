/*
 * Pins what callers may rely on in an animation controller: its named parameters, one-shot
 * triggers, layer weights and change counter. Each test takes a fresh controller from Make, so no
 * state carries over between them. The last test measures heap use, because setting and reading
 * are expected to cost nothing once a name is known.
 */
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Hosting;

namespace GizmoDepot.Engine.Tests.Animation;

public class AnimationControllerTests
{
    private static AnimationController Make()
    {
        // Filled in by the scene callback, which has to run before Create returns; otherwise the
        // caller would get null.
        AnimationController anim = null!;
        HeadlessHost.Create(s => anim = s.CreateObject("Model").AddComponent<AnimationController>());
        return anim;
    }

    [Fact]
    public void Parameters_ReadBackWhatWasSet_AndUnknownNamesReadAsOffOrZero()
    {
        var anim = Make();
        Assert.False(anim.GetBool("Walk"));
        Assert.Equal(0f, anim.GetFloat("Speed"));
        Assert.False(anim.GetTrigger("boxOpen"));
        Assert.Equal(0, anim.ParameterCount); // reading creates nothing

        anim.SetBool("Walk", true);
        anim.SetFloat("Speed", 0.75f);
        anim.SetBool("Talk", true);
        anim.SetBool("Talk", false);
        Assert.True(anim.GetBool("Walk"));
        Assert.False(anim.GetBool("Talk"));
        Assert.Equal(0.75f, anim.GetFloat("Speed"));
        Assert.False(anim.GetBool("walk")); // names are exact
        // Walk, Speed and Talk: setting Talk twice adds one entry, and the failed lookup of "walk"
        // adds none.
        Assert.Equal(3, anim.ParameterCount);
    }

    [Fact]
    public void ATrigger_StaysSetUntilAPoseConsumesIt_OncePerSet()
    {
        var anim = Make();
        // A trigger is a flag and not a counter, so two sets before a consume still yield a single
        // true.
        anim.SetTrigger("DoorOpen");
        anim.SetTrigger("DoorOpen");
        Assert.True(anim.GetTrigger("DoorOpen"));
        Assert.True(anim.ConsumeTrigger("DoorOpen"));
        Assert.False(anim.ConsumeTrigger("DoorOpen"));
        Assert.False(anim.GetTrigger("DoorOpen"));

        anim.SetTrigger("DoorClose");
        anim.ResetTrigger("DoorClose");
        Assert.False(anim.ConsumeTrigger("DoorClose"));
        Assert.False(anim.ConsumeTrigger("never set"));
    }

    [Fact]
    public void LayerWeights_StartAtOneForTheBaseAndZeroElsewhere_AreClamped_AndChangesBumpTheVersion()
    {
        var anim = Make();
        Assert.Equal(1f, anim.GetLayerWeight(0));
        Assert.Equal(0f, anim.GetLayerWeight(1));
        Assert.Equal(0f, anim.GetLayerWeight(7));
        int v = anim.Version;
        anim.SetLayerWeight(1, 1f);
        Assert.Equal(1f, anim.GetLayerWeight(1));
        anim.SetLayerWeight(1, 3f);
        Assert.Equal(1f, anim.GetLayerWeight(1));
        anim.SetLayerWeight(1, -2f);
        Assert.Equal(0f, anim.GetLayerWeight(1));
        // The value is compared after clamping: 0 to 1 bumps, 3 clamps to the 1 already there, and
        // -2 clamps to 0 and bumps again.
        Assert.Equal(v + 2, anim.Version);
        anim.SetLayerWeight(1, 0f); // unchanged: no bump
        Assert.Equal(v + 2, anim.Version);
    }

    [Fact]
    public void SettingAndReadingAKnownName_AllocatesNothing()
    {
        var anim = Make();
        // Introduces the names before measuring, so that the loop only meets known ones.
        anim.SetBool("Walk", false);
        anim.SetFloat("Blend", 0f);
        anim.SetTrigger("Start");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // Alternates with i, so these are real changes and not repeated writes of one value.
            anim.SetBool("Walk", (i & 1) == 0);
            _ = anim.GetBool("Walk");
            anim.SetFloat("Blend", i);
            anim.SetTrigger("Start");
            _ = anim.ConsumeTrigger("Start");
            anim.SetLayerWeight(1, i & 1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
