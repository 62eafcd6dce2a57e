namespace GizmoDepot.Game;

/// <summary>
/// The game's singletons in one list. Each is set by its component's creation step and forgotten when
/// that component is destroyed; a host or test that builds a new scene in the same process calls
/// <see cref="Reset"/> first, so no static still points into an earlier scene. A new singleton is
/// added here.
/// </summary>
public static class GameSingletons
{
    public static void Reset()
    {
        GameManager.instance = null;
        CanvasManager.instance = null;
        AISpawner.instance = null;
        HelperAIRedirector.instance = null;
        PlayerController.instance = null;
        Follow.instance = null;
    }
}
