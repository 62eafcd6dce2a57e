/*
 * Builds the pause menu's objects in code and returns the menu with its panel hidden. Build puts
 * the PauseMenu on the canvas object, then hangs the dimmed panel, the card and two pages below
 * it: the main choices and the question asked before a reset. The row helpers start from Frame,
 * add a label and a button, switch or volume bar, and hand back a Row. Build files each Row under
 * its Choice in menu.RowsByChoice, so this class keeps no state of its own. Clicks lead to
 * menu.Choose and bar changes to menu.SetVolume.
 */
using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;
using static GizmoDepot.Content.Menu.PauseMenu;

namespace GizmoDepot.Content.Menu;

/// <summary>
/// The pause menu's look, in the HUD's style: the frame dimmed, a dark rounded card in the middle
/// with "Paused" over a column of pill-shaped rows, the store's blue for what is on and for
/// Resume, a yellow ring round the selected row and yellow volume bars (grey while their sound is
/// off), bold white text.
/// </summary>
internal static class PauseMenuLayout
{
    public const int SortOrder = 100;

    /// <summary>
    /// In canvas units against the 1280 x 720 reference, so a centred card leaves 15 units above
    /// and below at that size.
    /// </summary>
    private static readonly Vector2 CardSize = new(640, 690);
    private static readonly Vector2 RowSize = new(560, 54);
    /// <summary>
    /// A step of 60 less the row height of 54 leaves a gap of 6, enough for the selection ring,
    /// which reaches 4 units beyond its row.
    /// </summary>
    private const float FirstRowY = -130f, RowStep = 60f;

    public static PauseMenu Build(Scene scene)
    {
        var canvas = UIBuild.Canvas(scene, "Pause Menu", new Vector2(1280, 720));
        canvas.SortOrder = SortOrder;
        // The menu sits on the canvas object, not on "Pause": that child is switched off at the
        // end of Build and the menu's own object stays active.
        var menu = canvas.SceneObject.AddComponent<PauseMenu>();

        var root = UIBuild.Stretched(canvas.Transform, "Pause");
        // The frame behind is dimmed, and nothing behind the menu takes the pointer.
        UIBuild.Image(root, Palette.Ink.WithAlpha(0.62f));
        var panel = root.AddComponent<Panel>();
        // PausesGame also makes PraisePlace pass over this panel; otherwise its "Card" child would
        // push the praise down like any other panel's card.
        panel.OpensOnEscape = panel.Modal = panel.PausesGame = true;
        panel.Navigation = menu;
        menu.Panel = panel;

        var card = UIBuild.Rect(root.Transform, "Card", new Vector2(0.5f), Vector2.Zero, CardSize);
        UIBuild.Image(card, Palette.Ink.WithAlpha(0.94f), cornerRadius: 30f);
        var title = UIBuild.Label(card.Transform, "Title", "Paused", 52f, new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(560, 70));
        title.Bold = true;

        var main = UIBuild.Stretched(card.Transform, "Choices");
        menu.MainPage = main.SceneObject;
        // Each row takes the current index and moves it on, so the order of these statements is
        // the order on screen: Resume is 0 and Quit is 7.
        int index = 0;
        menu.RowsByChoice[Choice.Resume] = ButtonRow(main, "Resume", "Resume", Palette.StoreBlue, index++, () => menu.Choose(Choice.Resume));
        menu.RowsByChoice[Choice.Sound] = VolumeRow(menu, main, Choice.Sound, "Sound", index++);
        menu.RowsByChoice[Choice.Music] = VolumeRow(menu, main, Choice.Music, "Music", index++);
        menu.RowsByChoice[Choice.Fullscreen] = ToggleRow(menu, main, Choice.Fullscreen, "Fullscreen", index++);
        // A toggle's label is also its object's name, so new wording here renames the object too.
        menu.RowsByChoice[Choice.FocusPause] = ToggleRow(menu, main, Choice.FocusPause, "Pause when the window loses focus", index++);
        menu.RowsByChoice[Choice.FrameRate] = ToggleRow(menu, main, Choice.FrameRate, "Show the frame rate", index++);
        menu.RowsByChoice[Choice.Reset] = ButtonRow(main, "Reset", "Reset progress", Palette.Alert, index++, () => menu.Choose(Choice.Reset));
        menu.RowsByChoice[Choice.Quit] = ButtonRow(main, "Quit", "Quit", Palette.Charcoal, index++, () => menu.Choose(Choice.Quit));

        // The notice belongs to the main page and is hidden with it, while the version label hangs
        // on the card and shows on both pages.
        var notice = UIBuild.Label(main.Transform, "Notice", "", 20f, new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(580, 30));
        notice.Color = Palette.Sunflower;
        notice.Wrap = true;
        menu.Notice = notice;

        var confirm = UIBuild.Stretched(card.Transform, "New Game?");
        menu.ConfirmPage = confirm.SceneObject;
        var question = UIBuild.Label(confirm.Transform, "Question", "Start a new game?", 38f, new Vector2(0.5f, 1f), new Vector2(0, -225), new Vector2(560, 56));
        question.Bold = true;
        var detail = UIBuild.Label(confirm.Transform, "Detail",
            "Your money, upgrades, staff and everything you have bought are cleared. Your settings stay.",
            24f, new Vector2(0.5f, 1f), new Vector2(0, -310), new Vector2(520, 90));
        detail.Wrap = true;
        detail.Color = Palette.Silver;
        // The two answers go into the same table as the main rows, though they lie on the other
        // page. Their positions are 270 apart and each is 230 wide, which leaves 40 between them.
        menu.RowsByChoice[Choice.Cancel] = Pill(confirm, "Cancel", "Cancel", Palette.Slate, new Vector2(-135, -425), new Vector2(230, 58), () => menu.Choose(Choice.Cancel));
        menu.RowsByChoice[Choice.ConfirmReset] = Pill(confirm, "Confirm", "Reset", Palette.Alert, new Vector2(135, -425), new Vector2(230, 58), () => menu.Choose(Choice.ConfirmReset));
        // Both pages fill the same card, so only the main one may start active.
        confirm.SceneObject.SetActive(false);

        var version = UIBuild.Label(card.Transform, "Version", "", 16f, new Vector2(1f, 0f), new Vector2(-22, 18), new Vector2(240, 22), TextAlign.MiddleRight, Palette.Silver);
        // With the pivot in the bottom right corner, the offset of (-22, 18) measures from the
        // card's corner to the label's own corner.
        version.Rect!.Pivot = new Vector2(1f, 0f);
        menu.VersionLabel = version;

        // Hidden last, when the whole tree is in place; the menu reaches it through menu.Panel.
        root.SceneObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Rows run downwards from the card's top edge, hence the minus: index 3 gives -130 - 3 * 60 =
    /// -310.
    /// </summary>
    private static Vector2 RowAt(int index) => new(0, FirstRowY - index * RowStep);

    /// <summary>A row's frame: the yellow ring (hidden until selected) under the row's pill.</summary>
    private static Row Frame(UIRect parent, string name, Vector2 at, Vector2 size, Color back, out UIRect rect)
    {
        rect = UIBuild.Rect(parent.Transform, name, new Vector2(0.5f, 1f), at, size);
        // The inset of -4 makes the ring larger than the row by 4 on each side. The pill added
        // after it covers the middle, and only the yellow rim is left to see.
        var focus = UIBuild.Stretched(rect.Transform, "Selected", -4f);
        // The radius grows by the same 4 as the ring, 27 to 31 on a normal row, so the rim stays
        // equally thick round the ends. It takes no pointer, as it reaches outside the row.
        UIBuild.Image(focus, Palette.Sunflower, cornerRadius: size.Y / 2f + 4f).RaycastTarget = false;
        focus.SceneObject.SetActive(false);
        UIBuild.Image(UIBuild.Stretched(rect.Transform, "Back"), back, cornerRadius: size.Y / 2f);
        return new Row { Rect = rect, Focus = focus.SceneObject };
    }

    /// <summary>
    /// Here the whole pill is the button, unlike the toggle and volume rows, where only the small
    /// switch is.
    /// </summary>
    private static Row Pill(UIRect parent, string name, string label, Color color, Vector2 at, Vector2 size, Action click)
    {
        var row = Frame(parent, name, at, size, color, out var rect);
        var text = UIBuild.Label(rect.Transform, "Label", label, 28f, new Vector2(0.5f), Vector2.Zero, size - new Vector2(24, 8));
        text.Bold = true;
        row.Button = rect.AddComponent<Button>();
        row.Button.OnClick.Add(click);
        return row;
    }

    private static Row ButtonRow(UIRect parent, string name, string label, Color color, int index, Action click) =>
        Pill(parent, name, label, color, RowAt(index), RowSize, click);

    private static Text RowLabel(UIRect rect, string label, float width)
    {
        var text = UIBuild.Label(rect.Transform, "Label", label, 24f, new Vector2(0f, 0.5f), new Vector2(26, 0), new Vector2(width, 40), TextAlign.MiddleLeft);
        // The pivot on the left edge makes the 26 an indent: the text starts there whatever its
        // width.
        text.Rect!.Pivot = new Vector2(0f, 0.5f);
        text.Bold = true;
        return text;
    }

    /// <summary>The "On"/"Off" pill at a row's right-hand end (or where <paramref name="at"/> says).</summary>
    private static void Switch(Row row, PauseMenu menu, Choice choice, Vector2 anchor, Vector2 at)
    {
        // The anchor doubles as the pivot, so the offset counts from the matching edge: (1, 0.5)
        // with -12 ends the pill 12 short of the row's right end, and (0, 0.5) with 138 starts it
        // 138 from the left.
        var pill = UIBuild.Rect(row.Rect.Transform, "Switch", anchor, at, new Vector2(92, 38), anchor);
        // The blue and the "On" are only starting looks; the row keeps both parts so that they can
        // be changed to match the setting.
        row.StateBack = UIBuild.Image(pill, Palette.StoreBlue, cornerRadius: 19f);
        row.State = UIBuild.Label(pill.Transform, "State", "On", 22f, new Vector2(0.5f), Vector2.Zero, new Vector2(86, 34));
        row.State.Bold = true;
        row.Button = pill.AddComponent<Button>();
        row.Button.OnClick.Add(() => menu.Choose(choice));
    }

    private static Row ToggleRow(PauseMenu menu, UIRect parent, Choice choice, string label, int index)
    {
        var row = Frame(parent, label, RowAt(index), RowSize, Palette.Charcoal, out var rect);
        // The label runs from 26 to 446 and the switch from 456 to 548 in a row 560 wide, so a
        // wider label would run into the switch.
        RowLabel(rect, label, 420);
        Switch(row, menu, choice, new Vector2(1f, 0.5f), new Vector2(-12, 0));
        return row;
    }

    /// <summary>Sound or music: its name, the on/off pill, a volume bar to drag, the volume in percent.</summary>
    private static Row VolumeRow(PauseMenu menu, UIRect parent, Choice choice, string label, int index)
    {
        var row = Frame(parent, label, RowAt(index), RowSize, Palette.Charcoal, out var rect);
        RowLabel(rect, label, 110);
        Switch(row, menu, choice, new Vector2(0f, 0.5f), new Vector2(138, 0));
        var bar = UIBuild.Bar(rect.Transform, "Volume", new Vector2(0f, 0.5f), new Vector2(252, 0), new Vector2(210, 18), Palette.Slate, VolumeOn);
        bar.Rect().Pivot = new Vector2(0f, 0.5f);
        bar.MinValue = 0f;
        bar.MaxValue = 100f;
        bar.WholeNumbers = true;
        bar.Interactable = true;
        // Added after the range is set, so setting up the bar cannot reach SetVolume. Whole
        // numbers from 0 to 100 make the cast lossless.
        bar.OnValueChanged.Add(v => menu.SetVolume(choice, (int)v));
        row.Volume = bar;
        // Found by the child's name; VolumeFill stays null if the bar has no child called "Fill".
        row.VolumeFill = bar.SceneObject.Transform.Find("Fill")?.SceneObject.GetComponent<Image>();
        row.VolumeText = UIBuild.Label(rect.Transform, "Percent", "0%", 22f, new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(70, 34), TextAlign.MiddleRight);
        row.VolumeText.Rect!.Pivot = new Vector2(1f, 0.5f);
        row.VolumeText.Bold = true;
        return row;
    }

    private static UIRect Rect(this Component c) => c.GetComponent<UIRect>()!;
}
