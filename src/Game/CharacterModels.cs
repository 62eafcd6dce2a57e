using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Game;

/// <summary>
/// The look of a walking character: its template carries several models, all hidden, and each clone
/// shows one of them at random. Customers, repair customers and employees choose theirs this way.
/// </summary>
public static class CharacterModels
{
    /// <summary>Shows one of <paramref name="models"/> at random; its animation controller, or none.</summary>
    public static AnimationController? ShowOne(Scene scene, SceneObject[] models)
    {
        if (models.Length == 0) return null;
        var model = models[scene.Random.Range(0, models.Length)];
        if (model == null) return null;
        model.SetActive(true);
        return model.GetComponentInChildren<AnimationController>();
    }
}
