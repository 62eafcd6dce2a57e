using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Player;

namespace GizmoDepot.Content.Store;

/// <summary>
/// What the interface tells a player at a glance: bills flying into the money pill, the full-stack
/// sign over the clerk, badges where the clerk is needed.
/// </summary>
public static partial class StoreScene
{
    /// <summary>The counter on the money pill and its flying bills, drawn over the pill.</summary>
    private static MoneyCounter BuildMoneyCounter(Canvas canvas, Handles h, UIRect icon)
    {
        var flights = UIBuild.Stretched(canvas.Transform, "Flying Bills");
        var counter = flights.AddComponent<MoneyCounter>();
        counter.Manager = h.Manager;
        counter.Player = h.Player;
        counter.Label = h.MoneyLabel;
        counter.Target = icon;
        counter.Bills = Enumerable.Range(0, 2 * MoneyCounter.MostBills + 4).Select(i =>
        {
            var bill = UIBuild.Rect(flights.Transform, $"Bill {i}", Vector2.Zero, Vector2.Zero, new Vector2(44, 28), new Vector2(0.5f));
            UIBuild.Image(bill, Palette.Money, Sprites.Cash).RaycastTarget = false;
            return bill;
        }).ToArray();
        return counter;
    }

    /// <summary>
    /// "MAX" on a red sign over the clerk while the stack is full: it follows the game's full-stack
    /// marker, so it shows and hides with it, and rides above a stack taller than the clerk.
    /// </summary>
    private static void BuildMaxSign(UIRect hover, PlayerController player)
    {
        var sign = UIBuild.Rect(hover.Transform, "Max Sign", Vector2.Zero, Vector2.Zero, new Vector2(84, 36), new Vector2(0.5f, 0f));
        var plate = UIBuild.Image(sign, Palette.Alert, cornerRadius: 18f);
        plate.RaycastTarget = false;
        var text = UIBuild.Label(sign.Transform, "Text", "MAX", 24f, new Vector2(0.5f), new Vector2(0, 1), new Vector2(84, 36), TextAlign.MiddleCenter, Palette.White);
        text.Bold = true;
        text.RaycastTarget = false;
        sign.AddComponent<StackTopSign>().Player = player;
        var follow = sign.AddComponent<HoverFollow>();
        follow.Target = player.MAxedObject!.Transform;
    }

    /// <summary>The pool of badges that say where the clerk is needed (see <see cref="StationAlerts"/>).</summary>
    private static StationAlerts BuildAlerts(UIRect hover)
    {
        var root = UIBuild.Stretched(hover.Transform, "Alerts");
        var alerts = root.AddComponent<StationAlerts>();
        const float size = 44f;
        alerts.Badges = Enumerable.Range(0, 16).Select(i =>
        {
            var rect = UIBuild.Rect(root.Transform, $"Badge {i}", Vector2.Zero, Vector2.Zero, new Vector2(size, size), new Vector2(0.5f));
            var badge = new StationAlerts.Badge { Rect = rect, Plate = UIBuild.Image(rect, Palette.Sunflower, Sprites.Circle) };
            badge.Plate.RaycastTarget = false;
            badge.Icon = UIBuild.Image(UIBuild.Rect(rect.Transform, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(28, 18)), Palette.White, Sprites.Cash);
            badge.Icon.RaycastTarget = false;
            badge.Sign = UIBuild.Label(rect.Transform, "Sign", "", 26f, new Vector2(0.5f), new Vector2(0, 1), new Vector2(size, size), TextAlign.MiddleCenter, Palette.White);
            badge.Sign.Bold = true;
            badge.Sign.RaycastTarget = false;
            badge.Arrow = UIBuild.Label(rect.Transform, "Arrow", "", 26f, new Vector2(0.5f), Vector2.Zero, new Vector2(30, 30), TextAlign.MiddleCenter, Palette.White);
            badge.Arrow.Bold = true;
            badge.Arrow.Shadow = true;
            badge.Arrow.RaycastTarget = false;
            return badge;
        }).ToArray();
        return alerts;
    }
}
