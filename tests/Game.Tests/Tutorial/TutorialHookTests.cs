namespace GizmoDepot.Game.Tests.Tutorial;

public class TutorialHookTests
{
    [Fact]
    public void Firing_RunsTheCallbackOnce_AndKeepsTheNextStepsRegistrationMadeFromInsideIt()
    {
        Action? hook = null;
        TutorialHook.Fire(ref hook); // nothing registered: nothing happens

        var fired = new List<string>();
        Action next = () => fired.Add("next step");
        hook = () =>
        {
            fired.Add("step");
            hook = next; // the next step waits on the same target
        };
        TutorialHook.Fire(ref hook);
        Assert.Equal(["step"], fired);
        Assert.Same(next, hook);

        TutorialHook.Fire(ref hook);
        TutorialHook.Fire(ref hook);
        Assert.Equal(["step", "next step"], fired);
        Assert.Null(hook);
    }
}
