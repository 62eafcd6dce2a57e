namespace GizmoDepot.Engine.UI;

/// <summary>What the keyboard and a gamepad ask of a menu: a step between its choices, a choice, going back.</summary>
public enum MenuCommand { Up, Down, Left, Right, Confirm, Back }

/// <summary>
/// A menu worked without a pointer. While its panel is the topmost open one, the UI pass turns the
/// stick (keys, gamepad stick, d-pad; repeating while held) and the confirm and back keys into
/// commands for it. Back (Esc, B) goes to it instead of closing the panel: it decides.
/// </summary>
public interface IMenuNavigation
{
    void OnNavigate(MenuCommand command);
}
