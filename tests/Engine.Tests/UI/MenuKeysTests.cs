using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Engine.Tests.UI;

/// <summary>Esc, a gamepad's Start and B, and a modal menu worked from the keyboard and the gamepad.</summary>
public class MenuKeysTests
{
    private sealed class Commands : IMenuNavigation
    {
        public readonly List<MenuCommand> Heard = new();
        public void OnNavigate(MenuCommand command) => Heard.Add(command);
    }

    /// <summary>What a game component sees of the keyboard in its frame.</summary>
    private sealed class GameSide : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            if (Scene.Input.GetKeyDown(Key.C)) Seen.Add("C");
            if (Scene.Input.Stick != Vector2.Zero) Seen.Add("stick");
        }
    }

    private static (UIFixture ui, Panel menu, Panel upgrades, Commands commands, GameSide game) Build(bool withNavigation = true)
    {
        Panel menu = null!, upgrades = null!;
        var commands = new Commands();
        GameSide game = null!;
        var ui = new UIFixture((f, canvas) =>
        {
            upgrades = UIBuild.Panel(canvas.Transform, "Upgrades", "Upgrades", new Vector2(400, 300), Color.Black);
            upgrades.Close();
            // The menu lives on a canvas of its own, drawn over everything.
            var top = UIBuild.Canvas(f.Scene, "Menu Canvas");
            top.SortOrder = 10;
            menu = UIBuild.Panel(top.Transform, "Pause", "Paused", new Vector2(500, 600), Color.Black);
            menu.OpensOnEscape = menu.Modal = menu.PausesGame = true;
            if (withNavigation) menu.Navigation = commands;
            menu.Close();
            game = f.Scene.CreateObject("Game").AddComponent<GameSide>();
        });
        ui.Host.Step();
        return (ui, menu, upgrades, commands, game);
    }

    /// <summary>Holds the stick for the coming frames, set before each as a device host sets it (the menu takes it away every frame).</summary>
    private static void Hold(UIFixture ui, Vector2 stick) => ui.Host.BeforeFrame = s =>
    {
        s.Input.Stick = stick;
        UIEventSystem.Process(s);
    };

    private static void Press(UIFixture ui, Key key)
    {
        ui.Input.SetKey(key, true, pressedThisFrame: true);
        ui.Host.Step();
        ui.Input.SetKey(key, false);
    }

    [Fact]
    public void Esc_ClosesTheTopmostPanel_OrOpensTheMenu_WhileBNeverOpensIt_AndStartOpensAndClosesIt()
    {
        var (ui, menu, upgrades, _, _) = Build(withNavigation: false);
        upgrades.Open();
        Press(ui, Key.Escape);
        Assert.Equal((false, false), (upgrades.IsOpen, menu.IsOpen));
        Press(ui, Key.Back);
        Assert.False(menu.IsOpen);
        Press(ui, Key.Escape);
        Assert.True(menu.IsOpen);
        Press(ui, Key.Escape); // a menu without its own navigation closes like any panel
        Assert.False(menu.IsOpen);

        Press(ui, Key.Pause);
        Assert.True(menu.IsOpen);
        Press(ui, Key.Pause);
        Assert.False(menu.IsOpen);

        // Start over an open panel: the menu comes on top; Esc then closes the menu first.
        upgrades.Open();
        Press(ui, Key.Pause);
        Assert.Equal((true, true), (upgrades.IsOpen, menu.IsOpen));
        Press(ui, Key.Escape);
        Assert.Equal((true, false), (upgrades.IsOpen, menu.IsOpen));
    }

    [Fact]
    public void AModalMenu_TakesTheStickAndKeys_AsStepsThatRepeatWhileHeld_AndTheGameSeesNone()
    {
        var (ui, menu, _, commands, game) = Build();
        // Walking up when Esc opens the menu: the held stick does nothing until it is let go.
        Hold(ui, new Vector2(0f, 1f));
        Press(ui, Key.Escape);
        Assert.True(menu.IsOpen);
        ui.Host.Step(3);
        Assert.Empty(commands.Heard);
        Hold(ui, Vector2.Zero);
        ui.Host.Step();

        Hold(ui, new Vector2(0.2f, -0.9f)); // down, a little to the side
        ui.Host.Step();
        ui.Host.RunFor(0.3f);
        Assert.Equal([MenuCommand.Down], commands.Heard);
        // Held: repeats after 0.4 s, then every 0.12 s: at 0.4, 0.52 and 0.64 s within 0.7 s.
        ui.Host.RunFor(0.4f);
        Assert.Equal(4, commands.Heard.Count);
        Hold(ui, new Vector2(1f, 0.3f));
        ui.Host.Step();
        Assert.Equal(MenuCommand.Right, commands.Heard[^1]);
        Hold(ui, Vector2.Zero);
        Press(ui, Key.Confirm);
        Press(ui, Key.Space);
        Press(ui, Key.C);
        Press(ui, Key.Escape); // back goes to the menu, which decides; it stays open here
        Assert.Equal([MenuCommand.Confirm, MenuCommand.Confirm, MenuCommand.Back], commands.Heard[^3..]);
        Assert.True(menu.IsOpen);
        Assert.Empty(game.Seen);

        menu.Close();
        Hold(ui, new Vector2(0f, 1f));
        Press(ui, Key.C);
        Assert.Equal(["C", "stick"], game.Seen);
    }

    [Fact]
    public void WhileTheMenuIsOpen_NoGameTimePasses_EvenWhenTheHiddenGameIsShownAgain()
    {
        var (ui, menu, _, _, _) = Build();
        var time = ui.Scene.Time;
        Press(ui, Key.Escape);
        double gameTime = time.Time, realTime = time.RealTime;
        time.TimeScale = 0f; // hidden ...
        ui.Host.Step(5);
        time.TimeScale = 1f; // ... and shown again, the menu still open
        ui.Host.Step(5);
        Assert.Equal(gameTime, time.Time);
        Assert.True(time.RealTime > realTime + 0.15);
        Assert.True(time.Paused);

        menu.Close();
        Assert.False(time.Paused);
        ui.Host.Step();
        Assert.Equal(gameTime + 1.0 / 60, time.Time, 6);
    }
}
