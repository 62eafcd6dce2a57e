using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;

namespace GizmoDepot.Engine.UI;

/// <summary>
/// The pointer and keyboard side of the user interface, one per scene. Hosts (and tests) call
/// <see cref="Process(Scene)"/> once before each frame, after filling <see cref="Scene.Input"/>:
/// it follows screen size changes, lets Esc close the topmost panel (or open the pause menu when
/// none is open), sends the pointer's press, drag, release and click to the topmost element under
/// it, puts the drag joystick's deflection into the stick, and gives a modal panel's menu the
/// keyboard and gamepad (the game then sees neither). Everything here is plain engine code and
/// runs headless.
/// </summary>
public sealed class UIEventSystem
{
    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = new();
    private readonly List<IPointerHandler> _handlers = new();
    private SceneObject? _pressTarget;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private Panel? _menu;

    // The modal panel whose menu the keys went to last frame, and the direction held then.
    private Panel? _navPanel;
    private MenuCommand? _navHeld;
    private double _navRepeatAt;

    /// <summary>A direction held this long starts repeating, then every <see cref="RepeatEvery"/> seconds (real time).</summary>
    public const double RepeatAfter = 0.4, RepeatEvery = 0.12;

    private UIEventSystem(Scene scene) => _scene = scene;

    /// <summary>The scene's own event system (kept in its registry, so it goes with the scene).</summary>
    public static UIEventSystem For(Scene scene) => scene.GetOrAdd(static s => new UIEventSystem(s));

    /// <summary>Runs the UI's input pass for this frame.</summary>
    public static void Process(Scene scene) => For(scene).Process();

    /// <summary>The object that took the current press, if the pointer is held.</summary>
    public SceneObject? PressTarget => _pressTarget != null && _pressTarget.Exists ? _pressTarget : null;

    public void Process()
    {
        // The buttons' handlers are the game's code: the scene is current while they run, as in a frame.
        using var current = _scene.Enter();
        var input = _scene.Input;
        Layout(_scene);

        PanelKeys(input);

        var pos = input.PointerPosition;
        if (input.PointerPressed) Press(pos);
        if (_pressTarget != null && pos != _lastPosition && (input.PointerDown || input.PointerReleased))
            Send(_pressTarget, new PointerEvent(pos, _pressPosition, pos - _lastPosition), static (h, e) => h.OnPointerDrag(e));
        if (input.PointerReleased) Release(pos);
        _lastPosition = pos;

        var drag = Vector2.Zero;
        var sticks = _scene.FindAll<Joystick>();
        for (int i = 0; i < sticks.Count; i++)
            if (sticks[i].IsActiveAndEnabled && sticks[i].IsHeld) drag += sticks[i].Deflection;
        input.DragStick = drag;

        var top = TopmostOpenPanel();
        if (top is { Modal: true })
        {
            Navigate(top, input);
            input.Swallow();
        }
        else _navPanel = null;
    }

    // ==== panels and the keyboard ================================================================

    private void PanelKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Pause))
        {
            var menu = MenuPanel();
            if (menu != null)
            {
                if (menu.IsOpen) menu.Close();
                else menu.Open();
            }
            return;
        }
        bool escape = input.GetKeyDown(Key.Escape);
        if (!escape && !input.GetKeyDown(Key.Back)) return;
        var top = TopmostOpenPanel();
        if (top != null)
        {
            if (top.Navigation != null) top.Navigation.OnNavigate(MenuCommand.Back);
            else top.Close();
        }
        else if (escape) MenuPanel()?.Open();
    }

    /// <summary>
    /// The open panel that Esc would close: on the canvas drawn last, the last in the scene's order.
    /// </summary>
    public Panel? TopmostOpenPanel()
    {
        var panels = _scene.FindAll<Panel>();
        Panel? best = null;
        int bestOrder = int.MinValue;
        for (int i = 0; i < panels.Count; i++)
        {
            var p = panels[i];
            if (!p.ClosesOnEscape || !p.Enabled || !p.IsOpen) continue;
            int order = CanvasOrder(p.Transform);
            // Later in the scene's order wins among equals.
            if (best == null || order >= bestOrder)
            {
                best = p;
                bestOrder = order;
            }
        }
        return best;
    }

    private static int CanvasOrder(Transform t)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            var canvas = at.SceneObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.SortOrder;
        }
        return 0;
    }

    /// <summary>The pause menu's panel (open or not), found once: hidden objects are not in the scans.</summary>
    private Panel? MenuPanel()
    {
        if (_menu != null && _menu.Exists) return _menu;
        _menu = null;
        _scene.VisitAll(o =>
        {
            if (_menu != null) return;
            var p = o.GetComponent<Panel>();
            if (p != null && p.OpensOnEscape && p.Enabled) _menu = p;
        });
        return _menu;
    }

    /// <summary>The stick as one step in a direction (the larger axis, past half way), or none.</summary>
    public static MenuCommand? Direction(Vector2 stick)
    {
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (ay >= ax && ay > 0.5f) return stick.Y > 0f ? MenuCommand.Up : MenuCommand.Down;
        if (ax > 0.5f) return stick.X > 0f ? MenuCommand.Right : MenuCommand.Left;
        return null;
    }

    private void Navigate(Panel panel, InputState input)
    {
        var direction = Direction(input.Stick);
        double now = _scene.Time.RealTime;
        if (panel != _navPanel)
        {
            // Just opened (or another menu came on top): a key still held from before does not
            // move it until it is let go.
            _navPanel = panel;
            _navHeld = direction;
            _navRepeatAt = double.MaxValue;
            return;
        }
        var nav = panel.Navigation;
        if (nav == null) return;
        if (direction != _navHeld)
        {
            _navHeld = direction;
            _navRepeatAt = now + RepeatAfter;
            if (direction is MenuCommand d) nav.OnNavigate(d);
        }
        else if (direction is MenuCommand held && now >= _navRepeatAt)
        {
            _navRepeatAt = now + RepeatEvery;
            nav.OnNavigate(held);
        }
        if (panel.IsOpen && (input.GetKeyDown(Key.Confirm) || input.GetKeyDown(Key.Space))) nav.OnNavigate(MenuCommand.Confirm);
    }

    /// <summary>Brings every canvas and UI rectangle of the scene up to date with the screen.</summary>
    public static void Layout(Scene scene)
    {
        var canvases = scene.FindAll<Canvas>();
        for (int i = 0; i < canvases.Count; i++) canvases[i].Refresh();
    }

    /// <summary>The shown canvases, lowest first (by sort order, then scene order).</summary>
    public static void SortedCanvases(Scene scene, List<Canvas> into)
    {
        into.Clear();
        var all = scene.FindAll<Canvas>();
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.Enabled) continue;
            int at = into.Count;
            while (at > 0 && into[at - 1].SortOrder > c.SortOrder) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>
    /// The topmost element under a screen point whose graphics or controls take the pointer, or
    /// null. Later elements in the scene's order lie over earlier ones; elements placed behind the
    /// camera (a negative depth) are neither drawn nor hit.
    /// </summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        SortedCanvases(_scene, _canvases);
        SceneObject? hit = null;
        for (int i = 0; i < _canvases.Count; i++) RaycastTree(_canvases[i].Transform, screenPoint, ref hit);
        return hit;
    }

    private static void RaycastTree(Transform t, Vector2 p, ref SceneObject? hit)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || !obj.Exists) return;
        if (Blocks(obj, p)) hit = obj;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) RaycastTree(children[i], p, ref hit);
    }

    private static bool Blocks(SceneObject obj, Vector2 p)
    {
        var comps = obj.Components;
        bool blocks = false;
        for (int i = 0; i < comps.Count && !blocks; i++)
            if (comps[i] is IRaycastTarget target && comps[i].Enabled && comps[i].Exists && target.BlocksPointer) blocks = true;
        if (!blocks) return false;
        var rect = obj.GetComponent<UIRect>();
        if (rect == null || obj.Transform.Position.Z < 0f) return false;
        return rect.ScreenRect.Contains(p);
    }

    /// <summary>The object whose handlers hear a hit on <paramref name="hit"/>: the first one up from it with a handler.</summary>
    public static SceneObject? HandlerFor(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerHandler && comps[i].Enabled && comps[i].Exists) return t.SceneObject;
        }
        return null;
    }

    private void Press(Vector2 pos)
    {
        if (_pressTarget != null) Release(pos);
        _pressPosition = pos;
        _lastPosition = pos;
        _pressTarget = HandlerFor(Raycast(pos));
        if (_pressTarget != null) Send(_pressTarget, new PointerEvent(pos, pos, Vector2.Zero), static (h, e) => h.OnPointerDown(e));
    }

    private void Release(Vector2 pos)
    {
        var target = _pressTarget;
        _pressTarget = null;
        if (target == null || !target.Exists) return;
        var e = new PointerEvent(pos, _pressPosition, pos - _lastPosition);
        Send(target, e, static (h, ev) => h.OnPointerUp(ev));
        if (target.ActiveInHierarchy && HandlerFor(Raycast(pos)) == target)
            Send(target, e, static (h, ev) => h.OnPointerClick(ev));
    }

    private void Send(SceneObject target, PointerEvent e, Action<IPointerHandler, PointerEvent> call)
    {
        _handlers.Clear();
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPointerHandler h && comps[i].Enabled && comps[i].Exists) _handlers.Add(h);
        for (int i = 0; i < _handlers.Count; i++)
        {
            try { call(_handlers[i], e); }
            catch (Exception ex)
            {
                _scene.Log.Error($"Exception in {_handlers[i].GetType().Name} pointer handler on '{target.Name}': {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
        _handlers.Clear();
    }

}
