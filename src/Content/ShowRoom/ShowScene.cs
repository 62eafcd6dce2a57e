/*
 * Builds the show room from primitives and ready models, then its camera and HUD. Build makes the
 * world first, because later steps need its pieces: the station and the camera follow the walker,
 * and the HUD's repair bar belongs to the device and its bench. The helpers only place objects and
 * set fields; the movement afterwards comes from the animation controllers and the Show components
 * added here. Positions are tied together across helpers, so the walker's stops match the station,
 * the customer and the workbench.
 */
using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Content.ShowRoom;

/// <summary>
/// A small lit room that shows every piece of the desktop layer (the --show-scene option): a tiled
/// floor, a few primitives with shadows, a walking character with its poses (walk, carry,
/// talk, repair), a box whose lid opens and shuts, a door, a device spinning on a workbench with a
/// progress bar that follows it, a highlight ring, and a HUD with labels, buttons, a panel and the
/// floating joystick. WASD, the arrows, a gamepad or a drag walks the character; left alone it
/// walks its round by itself.
/// </summary>
public static class ShowScene
{
    /// <summary>
    /// These are names of objects in the HUD, not texts on the screen. MoneyLabel names the text
    /// itself, inside "MoneyPlate".
    /// </summary>
    public const string MoneyLabel = "MoneyLabel";
    public const string AddCashButton = "AddCashButton";
    public const string MaxedButton = "MaxedButton";
    public const string UpgradesButton = "UpgradesButton";
    public const string UpgradesPanel = "UpgradesPanel";

    /// <summary>Tiles of the floor: two tones, four units a side, from −12 to 12 on x and z.</summary>
    public const float FloorHalf = 12f;

    // The show room is small: its camera stays close.
    private static readonly Vector3 CameraOffset = new(0, 15f, -11.5f);
    private const float CameraPitch = 52f, CameraFieldOfView = 45f;

    /// <summary>The red crate standing alone in front of the camera's start.</summary>
    public static readonly Vector3 RedCrate = new(-3.5f, 0, 4f);

    /// <summary>
    /// Adds everything to the scene it is given; nothing is kept between calls.
    /// </summary>
    public static void Build(Scene scene)
    {
        var world = scene.CreateObject("Show");
        Floor(world);
        Props(world);
        var walker = Walker(world);
        var (device, bench) = Workbench(world);
        Box(world);
        Door(world);
        Station(world, walker);
        Extras(world);

        var light = scene.CreateObject("Sun");
        light.Transform.Rotation = MathX.Euler(55f, -35f, 0f);
        light.AddComponent<Light>();

        // The start height matters: ShowCameraFollow moves the rig over x and z only and leaves y
        // as it is set here.
        var rig = scene.CreateObject("CameraRig", walker.Transform.Position + CameraOffset);
        rig.Transform.Rotation = MathX.Euler(CameraPitch, 0f, 0f);
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.BackgroundColor = new Vector4(0.56f, 0.74f, 0.88f, 1f);
        var follow = rig.AddComponent<ShowCameraFollow>();
        // The same offset places the rig and is followed later, so the camera does not drift when
        // the scene starts.
        follow.Target = walker.Transform;
        follow.Offset = CameraOffset;

        Hud(scene, device, bench);
    }

    private static void Floor(SceneObject world)
    {
        var floor = Models.Child(world, "Floor", Vector3.Zero);
        const float tile = 4f;
        int ix = 0;
        // Six steps of 4 go from -12 to 8, which gives 36 tiles. The 0.01 keeps rounding in the
        // sum from adding a seventh row.
        for (float x = -FloorHalf; x < FloorHalf - 0.01f; x += tile, ix++)
        {
            int iz = 0;
            for (float z = -FloorHalf; z < FloorHalf - 0.01f; z += tile, iz++)
            {
                // The sum of the two indices is even on every other tile in both directions, which
                // gives the chequered pattern.
                var c = (ix + iz) % 2 == 0 ? Palette.FloorTile : Palette.FloorTileAlt;
                // x and z are the tile's corner, so half a tile is added for its centre. The
                // centre lies 0.05 down and the tile is 0.1 thick, which puts the top at height 0,
                // where everything stands.
                Models.Add(floor, PrimitiveShape.Cube, c, new Vector3(x + tile / 2f, -0.05f, z + tile / 2f), new Vector3(tile, 0.1f, tile), isStatic: true);
            }
        }
        // Back and left walls, low enough not to hide the room from the camera.
        Models.Add(floor, PrimitiveShape.Cube, Palette.Wall, new Vector3(0, 1.2f, FloorHalf + 0.25f), new Vector3(2 * FloorHalf + 0.5f, 2.4f, 0.5f), isStatic: true);
        Models.Add(floor, PrimitiveShape.Cube, Palette.WallTrim, new Vector3(0, 2.45f, FloorHalf + 0.25f), new Vector3(2 * FloorHalf + 0.6f, 0.1f, 0.6f), isStatic: true);
        Models.Add(floor, PrimitiveShape.Cube, Palette.Wall, new Vector3(-FloorHalf - 0.25f, 1.2f, 0), new Vector3(0.5f, 2.4f, 2 * FloorHalf), isStatic: true);
    }

    private static void Props(SceneObject world)
    {
        var props = Models.Child(world, "Props", Vector3.Zero);
        var crate = Models.Child(props, "RedCrate", RedCrate);
        // Shapes are placed by their centres, so y is half the height: 0.6 for a crate of 1.2
        // rests it on the floor.
        Models.Add(crate, PrimitiveShape.Cube, Palette.Alert, new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), shadow: true, isStatic: true);
        var barrel = Models.Child(props, "Barrel", new Vector3(2.8f, 0, -1.2f));
        Models.Add(barrel, PrimitiveShape.Cylinder, Palette.StoreBlue, new Vector3(0, 0.7f, 0), new Vector3(1.1f, 1.4f, 1.1f), shadow: true, isStatic: true);
        Models.Add(barrel, PrimitiveShape.Cylinder, Palette.StoreBlueDark, new Vector3(0, 1.42f, 0), new Vector3(1.15f, 0.06f, 1.15f), isStatic: true);
        var ball = Models.Child(props, "Ball", new Vector3(6f, 0, 0.8f));
        Models.Add(ball, PrimitiveShape.Sphere, Palette.Sunflower, new Vector3(0, 0.55f, 0), new Vector3(1.1f, 1.1f, 1.1f), shadow: true);
        var cone = Models.Child(props, "Cone", new Vector3(-6f, 0, 7.5f));
        Models.Add(cone, PrimitiveShape.Cone, Palette.Coral, new Vector3(0, 0.55f, 0), new Vector3(0.8f, 1.1f, 0.8f), shadow: true, isStatic: true);
        Models.Add(cone, PrimitiveShape.Cube, Palette.Ink, new Vector3(0, 0.04f, 0), new Vector3(1f, 0.08f, 1f), isStatic: true);
        var post = Models.Child(props, "Post", new Vector3(-8.5f, 0, 1.5f));
        Models.Add(post, PrimitiveShape.Capsule, Palette.Mint, new Vector3(0, 1f, 0), new Vector3(0.5f, 2f, 0.5f), shadow: true, isStatic: true);
        var shelf = Models.Child(props, "Shelf", new Vector3(6.5f, 0, 10f));
        Models.Shelf(shelf, Palette.StoreBlue);
        Models.Tree(Models.Child(props, "Tree", new Vector3(-9.5f, 0, 10f)));
        for (int i = 0; i < 3; i++)
        {
            // Three televisions on the shelf, one of each model level.
            Models.Television(shelf, i).Transform.LocalPosition = new Vector3(-1.35f + i * 1.35f, 0.95f, 0);
        }
    }

    private static SceneObject Walker(SceneObject world)
    {
        var walker = Models.Character(world, "Walker", Models.PlayerOutfit);
        // The same spot as the first stop of the round. ShowWalker.Start acts out that stop
        // without moving there, so the two should stay equal.
        walker.Transform.Position = new Vector3(0, 0, 1f);
        walker.AddComponent<AnimationController>();
        // The stack it carries on some legs of its round, held in front at hand height.
        var stack = Models.Child(walker, "Stack", new Vector3(0, 1.15f, 0.55f));
        for (int i = 0; i < 4; i++)
        {
            // Parcels are 0.34 high and 0.36 apart, leaving a thin gap between them. Only the
            // lowest casts a shadow.
            var box = Models.Child(stack, $"Parcel{i}", new Vector3(0, i * 0.36f, 0));
            Models.Add(box, PrimitiveShape.Cube, i % 2 == 0 ? Palette.Cardboard : Palette.CardboardDark, Vector3.Zero, new Vector3(0.6f, 0.34f, 0.45f), shadow: i == 0);
        }
        // Hidden until ShowWalker reaches a Carry stop; the first stop is one, so Start shows it
        // again.
        stack.SetActive(false);
        var w = walker.AddComponent<ShowWalker>();
        w.Stack = stack;
        // Position, what happens there and which way to face. The stack is carried from the first
        // stop to the second, which is the station, and the rest of the round is walked without
        // it. The third stop is 1.7 in front of the customer, and the fourth is half a unit from
        // the bench's end, facing it. Moving any of those means moving its stop too.
        w.Round =
        [
            new(new Vector3(0, 0, 1f), ShowWalker.Stop.Carry, Vector3.UnitZ),
            new(new Vector3(-5f, 0, 9f), ShowWalker.Stop.Drop, Vector3.UnitZ),
            new(new Vector3(1.5f, 0, 6.6f), ShowWalker.Stop.Talk, Vector3.UnitZ),
            new(new Vector3(6.7f, 0, 5.5f), ShowWalker.Stop.Repair, Vector3.UnitX),
        ];
        return walker;
    }

    private static (SceneObject device, SceneObject bench) Workbench(SceneObject world)
    {
        var bench = Models.Child(world, "Workbench", new Vector3(8.5f, 0, 5.5f));
        Models.Add(bench, PrimitiveShape.Cube, Palette.Walnut, new Vector3(0, 0.45f, 0), new Vector3(2.6f, 0.9f, 1.2f), shadow: true, isStatic: true);
        Models.Add(bench, PrimitiveShape.Cube, Palette.Slate, new Vector3(0, 0.92f, 0), new Vector3(2.7f, 0.06f, 1.3f), isStatic: true);
        var device = Models.Phone(bench, 1);
        device.Name = "Device";
        // The bench's top ends at 0.95, so the phone's origin is just above it.
        device.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
        device.AddComponent<AnimationController>();
        var repairer = Models.Character(world, "Repairer", Models.CustomerOutfits[1], apron: true);
        repairer.Transform.Position = new Vector3(9.2f, 0, 7f);
        // Turned to face -z, towards the bench, since the repairer stands on its far side.
        repairer.Transform.Rotation = MathX.Euler(0, 180f, 0);
        // This one repairs all the time; the walker's Repair pose comes and goes with its stop.
        repairer.AddComponent<AnimationController>().SetBool(PoseParameters.Repair, true);
        return (device, bench);
    }

    private static void Box(SceneObject world)
    {
        var box = Models.Child(world, "DeliveryBox", new Vector3(-1.5f, 0, 3.5f));
        box.Transform.Rotation = MathX.Euler(0, 20f, 0);
        Models.DeliveryBox(box);
        box.AddComponent<AnimationController>();
        // A trigger every 1.6 seconds, so opening and shutting takes 3.2 seconds in all.
        box.AddComponent<ShowTriggerCycle>().Set(PoseParameters.BoxOpen, PoseParameters.BoxClose, 1.6f);
    }

    private static void Door(SceneObject world)
    {
        var frame = Models.Child(world, "Door", new Vector3(0, 0, FloorHalf));
        Models.Add(frame, PrimitiveShape.Cube, Palette.Silver, new Vector3(-1.65f, 1.35f, 0), new Vector3(0.15f, 2.7f, 0.6f), isStatic: true);
        Models.Add(frame, PrimitiveShape.Cube, Palette.Silver, new Vector3(1.65f, 1.35f, 0), new Vector3(0.15f, 2.7f, 0.6f), isStatic: true);
        // The lintel is 3.45 wide, exactly from the outer side of one post to that of the other.
        Models.Add(frame, PrimitiveShape.Cube, Palette.Silver, new Vector3(0, 2.75f, 0), new Vector3(3.45f, 0.15f, 0.6f), isStatic: true);
        // On the frame, the parent of both leaves, so one controller and one pair of triggers
        // serve the whole door.
        frame.AddComponent<AnimationController>();
        // Hinged leaves: their objects sit at the hinges, the glass hangs off towards the middle.
        var left = Models.Child(frame, "DoorL", new Vector3(-1.55f, 0, -0.1f));
        // From its hinge at -1.55 the glass reaches to -0.03, and the right leaf mirrors it, so
        // shut leaves stay 0.06 apart. They are not static, unlike the frame, because they turn.
        Models.Add(left, PrimitiveShape.Cube, Palette.Glass, new Vector3(0.77f, 1.3f, 0), new Vector3(1.5f, 2.6f, 0.08f));
        var right = Models.Child(frame, "DoorR", new Vector3(1.55f, 0, -0.1f));
        Models.Add(right, PrimitiveShape.Cube, Palette.Glass, new Vector3(-0.77f, 1.3f, 0), new Vector3(1.5f, 2.6f, 0.08f));
        frame.AddComponent<ShowTriggerCycle>().Set(PoseParameters.DoorOpen, PoseParameters.DoorClose, 2.2f);
    }

    private static void Station(SceneObject world, SceneObject walker)
    {
        // The ring lies where the walker drops its stack.
        var station = Models.Child(world, "Station", new Vector3(-5f, 0, 9f));
        var ring = station.AddComponent<HighlightRing>();
        ring.Radius = 1.4f;
        // A child of the world and not of the station: ShowMarkerSwell scales the station's
        // object, and the pallet would swell with it.
        var pallet = Models.Child(world, "Pallet", new Vector3(-5f, 0, 10.9f));
        Models.Pallet(pallet, Palette.Mint);
        station.AddComponent<ShowMarkerSwell>().Walker = walker.Transform;
    }

    private static void Extras(SceneObject world)
    {
        var talker = Models.Character(world, "Customer", Models.CustomerOutfits[0]);
        // In line with the walker's Talk stop and turned to face it.
        talker.Transform.Position = new Vector3(1.5f, 0, 8.3f);
        talker.Transform.Rotation = MathX.Euler(0, 180f, 0);
        talker.AddComponent<AnimationController>().SetBool(PoseParameters.Talk, true);
    }

    private static void Hud(Scene scene, SceneObject device, SceneObject bench)
    {
        var canvas = UIBuild.Canvas(scene, referenceResolution: new Vector2(1280, 720));
        var c = canvas.Transform;
        UIBuild.Joystick(canvas);
        var hover = UIBuild.HoverLayer(canvas);

        // Created in the middle of the hover layer, but ShowRepairCycle moves it above the bench
        // whenever there is a camera.
        var bar = UIBuild.Bar(hover.Transform, "RepairBar", new Vector2(0.5f), Vector2.Zero, new Vector2(150, 22), new Color(0.1f, 0.12f, 0.18f, 0.8f), Palette.Mint);
        var cycle = device.AddComponent<ShowRepairCycle>();
        cycle.Bar = bar;
        cycle.Anchor = bench.Transform;

        // Money, top left: a rounded plate with a bill and the amount.
        var plate = UIBuild.Rect(c, "MoneyPlate", new Vector2(0, 1), new Vector2(20, -20), new Vector2(300, 64));
        // The plates and pictures of the HUD take no pointer, so they do not catch presses or
        // drags that start on them.
        UIBuild.Image(plate, new Color(0.08f, 0.1f, 0.16f, 0.78f), cornerRadius: 32f).RaycastTarget = false;
        var bill = UIBuild.Rect(plate.Transform, "Bill", new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(52, 30), new Vector2(0, 0.5f));
        UIBuild.Image(bill, Palette.Money, Sprites.Cash).RaycastTarget = false;
        var money = UIBuild.Label(plate.Transform, MoneyLabel, "0", 36f, new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(200, 56), TextAlign.MiddleLeft);
        money.Bold = true;
        money.Shadow = true;
        var stars = UIBuild.Rect(c, "Stars", new Vector2(0, 1), new Vector2(330, -26), new Vector2(52, 52));
        UIBuild.Image(stars, Palette.Gold, Sprites.Star).RaycastTarget = false;

        var fps = UIBuild.Label(c, "FpsLabel", "FPS 0", 24f, new Vector2(1, 1), new Vector2(-20, -16), new Vector2(180, 36), TextAlign.MiddleRight);
        fps.Shadow = true;

        var hintPlate = UIBuild.Rect(c, "HintPlate", new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(760, 38));
        UIBuild.Image(hintPlate, new Color(0.08f, 0.1f, 0.16f, 0.6f), cornerRadius: 19f).RaycastTarget = false;
        UIBuild.Label(hintPlate.Transform, "Hint", "WASD, arrows or drag to walk  •  Esc closes the panel  •  F11 fullscreen", 21f,
            new Vector2(0.5f), Vector2.Zero, new Vector2(740, 34));

        // Added before the buttons, since their clicks are bound to its AddCash.
        var hud = c.SceneObject.AddComponent<ShowHud>();
        hud.Money = money;
        hud.Fps = fps;

        var add = UIBuild.Button(c, AddCashButton, "+1,000", new Vector2(1, 0), new Vector2(-20, 60), new Vector2(200, 76), Palette.ApronGreen, hud.AddCash);
        add.SceneObject.AddComponent<ShowPressFeedback>();
        var maxed = UIBuild.Button(c, MaxedButton, "Maxed", new Vector2(1, 0), new Vector2(-240, 60), new Vector2(200, 76), Palette.StoreBlue, hud.AddCash);
        // Shows the disabled look. ShowPressFeedback reads Interactable too, so this button does
        // not shrink when pressed.
        maxed.Interactable = false;
        maxed.SceneObject.AddComponent<ShowPressFeedback>();

        var panel = UIBuild.Panel(c, UpgradesPanel, StoreLayout.UpgradesName, new Vector2(560, 380), new Color(0.1f, 0.13f, 0.2f, 0.94f));
        var p = panel.Transform;
        string[] rows = ["Walking speed", "Carrying capacity", "Hire an employee"];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows at 60, -24 and -108, measured from the panel's middle.
            float y = 60f - i * 84f;
            UIBuild.Label(p, $"Row{i}", rows[i], 28f, new Vector2(0.5f), new Vector2(-90, y), new Vector2(320, 60), TextAlign.MiddleLeft);
            // The price is only a text, 250 times the square of the row's number: 250, 1,000 and
            // 2,250. The click runs AddCash, as on the cash button, whatever the price.
            var buy = UIBuild.Button(p, $"Buy{i}", NumberFormat.N0(250 * (i + 1) * (i + 1)), new Vector2(0.5f), new Vector2(170, y), new Vector2(160, 60), Palette.Sunflower, hud.AddCash, 26f);
            // Relies on the button's first child holding its Text; dark ink reads better on the
            // yellow.
            buy.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Color = Palette.Ink;
            buy.SceneObject.AddComponent<ShowPressFeedback>();
        }
        var close = UIBuild.Button(p, "Close", "×", new Vector2(1, 1), new Vector2(-14, -14), new Vector2(56, 56), Palette.Alert, panel.Close, 40f);
        close.SceneObject.AddComponent<ShowPressFeedback>();
        panel.SceneObject.SetActive(false);

        // On the canvas and not in the panel, which starts hidden, so there is something to open
        // it with.
        var open = UIBuild.Button(c, UpgradesButton, StoreLayout.UpgradesName, new Vector2(0, 0), new Vector2(20, 60), new Vector2(200, 76), Palette.Coral, panel.Open);
        open.SceneObject.AddComponent<ShowPressFeedback>();
    }
}
