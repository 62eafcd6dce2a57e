namespace GizmoDepot.Engine;

/// <summary>
/// A panel that the player can dismiss: Esc hides the topmost shown panel (the last one in the
/// scene's order) whose <see cref="ClosesOnEscape"/> is set.
/// </summary>
public sealed class Panel : Component
{
    public bool ClosesOnEscape = true;

    public bool IsOpen => SceneObject.ActiveInHierarchy;

    public void Open() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);
}
