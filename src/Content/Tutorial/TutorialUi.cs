using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Content.Tutorial;

/// <summary>
/// The tutorial on screen, in the look of the store's HUD (dark rounded pills, bold white text, the
/// store's blue and yellow), laid out for 1280 × 720 and scaled with the window: the step panel at the
/// top (the step's icon on a blue badge, its text, and under it the progress bar with done/goal), the
/// praise panel, the end message, and the bill that flies to the money label.
/// <see cref="AddTo"/> puts the whole tutorial onto a scene.
/// </summary>
public static class TutorialUi
{
    public const string PraiseText = "Good job!";
    public const string FinishMessage = "Well done! The store is yours";
    /// <summary>The step panel's size (canvas units at 1280 × 720): the top of the store's view it takes.</summary>
    public static readonly Vector2 StepPanelSize = new(680, 84);

    /// <summary>What <see cref="Build"/> made; the tutorial takes each piece.</summary>
    public sealed class Parts
    {
        /// <summary>The tutorial's own object: the parent of everything else here.</summary>
        public UIRect Root = null!;
        public SceneObject StepPanel = null!;
        public Text StepText = null!;
        public Image Icon = null!;
        public Slider Bar = null!;
        public Text Progress = null!;
        public SceneObject Praise = null!;
        public Text Finish = null!;
        /// <summary>The layer the reward's bills fly in, over the step panel and the praise.</summary>
        public UIRect Bills = null!;
        /// <summary>The badge at the view's edge that points to a target out of view, and its arrow.</summary>
        public UIRect Pointer = null!, PointerArrow = null!;
    }

    /// <summary>
    /// Puts the tutorial onto a scene: its screen parts on <paramref name="canvas"/> (over everything
    /// built on it so far), the guiding arrow on <paramref name="player"/>, the arrow over the target,
    /// the reward bill, and the <see cref="tutorial"/> itself with <paramref name="steps"/>.
    /// <paramref name="hideAtStart"/> and <paramref name="collidersOffAtStart"/> are what the steps
    /// unlock: built shown (and switched on), they are hidden when a guided run begins and come back as
    /// their steps complete, at every launch. A clicked praise panel moves on at once.
    /// </summary>
    public static tutorial AddTo(Canvas canvas, PlayerController player, IEnumerable<tutorialData> steps,
        IEnumerable<SceneObject>? hideAtStart = null, IEnumerable<Collider>? collidersOffAtStart = null, string finishMessage = FinishMessage)
    {
        if (!HasHoverLayer(canvas)) UIBuild.HoverLayer(canvas);
        if (player.Arrow == null) TutorialArrows.GuidingArrow(player);
        var ui = Build(canvas, finishMessage);
        var t = ui.Root.AddComponent<tutorial>();
        t.tutorialdata.AddRange(steps);
        t.WillHideAtTutorialStart = [.. hideAtStart ?? []];
        t.willCollidersdisableAtStart = [.. collidersOffAtStart ?? []];
        t.text = ui.StepText;
        t.totalFinishedText = ui.Progress;
        t.Image = ui.Icon;
        t.StatusSlider = ui.Bar;
        t.TextBox = ui.StepPanel;
        t.GoodJobBox = ui.Praise;
        t.FinishText = ui.Finish;
        t.TopArrowPrefab = TutorialArrows.TopArrow();
        t.CashIconUI = CashIcon();
        t.BillLayer = ui.Bills.SceneObject;
        ui.Praise.AddComponent<Button>().OnClick.Add(t.ClickCompleteStep);
        var pointer = ui.Root.AddComponent<TutorialPointer>();
        pointer.Guide = t;
        pointer.Badge = ui.Pointer;
        pointer.Arrow = ui.PointerArrow;
        return t;
    }

    private static bool HasHoverLayer(Canvas canvas)
    {
        foreach (var child in canvas.Transform.Children)
            if (child.SceneObject.CompareTag(Tags.Hover)) return true;
        return false;
    }

    /// <summary>The tutorial's screen parts under <paramref name="canvas"/>; the step text, the praise and the end message start hidden.</summary>
    public static Parts Build(Canvas canvas, string finishMessage = FinishMessage)
    {
        var ui = new Parts { Root = UIBuild.Stretched(canvas.Transform, "Tutorial") };
        var root = ui.Root.Transform;

        // The step: a pill across the top middle, clear of the money on the left and the frame rate on
        // the right, and as low as it reads well (the store under it is the far end of the view): the
        // icon on a blue badge, the text, and under it the yellow bar with done/goal.
        var panel = UIBuild.Rect(root, "Step Panel", new Vector2(0.5f, 1f), new Vector2(0, -12), StepPanelSize);
        UIBuild.Image(panel, Palette.Ink.WithAlpha(0.86f), cornerRadius: 42f).RaycastTarget = false;
        ui.StepPanel = panel.SceneObject;
        var badge = UIBuild.Rect(panel.Transform, "Badge", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(66, 66));
        UIBuild.Image(badge, Palette.StoreBlue, Sprites.Circle).RaycastTarget = false;
        ui.Icon = UIBuild.Image(UIBuild.Rect(badge.Transform, "Icon", new Vector2(0.5f), Vector2.Zero, new Vector2(40, 40)), Palette.White);
        ui.Icon.RaycastTarget = false;
        ui.Icon.AddComponent<StepIcon>();
        // One line of up to about 36 characters.
        ui.StepText = UIBuild.Label(panel.Transform, "Text", "", 25f, new Vector2(0, 0.5f), new Vector2(92, 14), new Vector2(570, 38), TextAlign.MiddleLeft);
        ui.StepText.Bold = true;
        ui.StepText.SceneObject.SetActive(false);
        ui.Bar = UIBuild.Bar(panel.Transform, "Bar", new Vector2(0.5f), new Vector2(-8, -19), new Vector2(470, 12), Palette.White.WithAlpha(0.2f), Palette.Sunflower);
        ui.Progress = UIBuild.Label(panel.Transform, "Done", "", 21f, new Vector2(1f, 0.5f), new Vector2(-22, -19), new Vector2(90, 28), TextAlign.MiddleRight, Palette.Sunflower);
        ui.Progress.Bold = true;

        // The praise: a blue pill with a star in the step panel's place, drawn at 1.5 times its size,
        // so it never lies over the clerk, the store's work or a panel's title.
        var praise = UIBuild.Rect(root, "Good Job", new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(StepPanelSize.X, StepPanelSize.Y) / tutorial.PraiseScale);
        UIBuild.Image(praise, Palette.StoreBlue, cornerRadius: StepPanelSize.Y / tutorial.PraiseScale / 2f);
        UIBuild.Image(UIBuild.Rect(praise.Transform, "Star", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(44, 44)), Palette.Sunflower, Sprites.Star).RaycastTarget = false;
        var praised = UIBuild.Label(praise.Transform, "Text", PraiseText, 32f, new Vector2(0.5f), new Vector2(0, 0), new Vector2(300, 52));
        praised.Bold = true;
        praise.Transform.LocalScale = new Vector3(tutorial.PraiseScale);
        praise.AddComponent<PopIn>();
        ui.Praise = praise.SceneObject;
        ui.Praise.SetActive(false);

        // The end message: a wide blue pill just under the step panel; the label and its backdrop are
        // one object, shown and hidden together.
        var finish = UIBuild.Rect(root, "Finish", new Vector2(0.5f, 1f), new Vector2(0, -104), new Vector2(620, 76));
        UIBuild.Image(finish, Palette.StoreBlue, cornerRadius: 38f).RaycastTarget = false;
        ui.Finish = finish.AddComponent<Text>();
        ui.Finish.Value = finishMessage;
        ui.Finish.FontSize = 36f;
        ui.Finish.Bold = true;
        finish.AddComponent<PopIn>();
        finish.SceneObject.SetActive(false);

        // The way to a target out of view: a yellow badge with a dark arrow, placed by TutorialPointer.
        ui.Pointer = UIBuild.Rect(root, "Target Pointer", new Vector2(0.5f), Vector2.Zero, new Vector2(76, 76));
        UIBuild.Image(ui.Pointer, Palette.Sunflower, Sprites.Circle).RaycastTarget = false;
        ui.PointerArrow = UIBuild.Rect(ui.Pointer.Transform, "Arrow", new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
        UIBuild.Image(ui.PointerArrow, Palette.Ink, Sprites.ArrowDown).RaycastTarget = false;
        ui.Pointer.SceneObject.SetActive(false);

        // Last, so the bills fly over everything above: out of the bar and across the panel to the money.
        ui.Bills = UIBuild.Stretched(root, "Reward Bills");
        ui.Bills.SceneObject.Tag = Tags.Hover;
        return ui;
    }

    /// <summary>The bill of a reward: a green note on the hover layer that bursts from the bar and flies to the money.</summary>
    public static Template CashIcon() => new("Cash Icon", root =>
    {
        root.Layer = "UI";
        var rect = root.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(58, 36);
        UIBuild.Image(rect, Palette.Money, Sprites.Cash).RaycastTarget = false;
    });
}
