/*
 * Times frames of one generated scene drawn by this project's renderer and by plain raylib, then
 * counts the managed bytes a frame of the 3D and UI passes allocates. Run builds the scene, opens
 * the window, and passes each case's draw action to Frames, which fills that case's lists of frame
 * and submit times for Percentile to summarise. RawRaylib copies the scene into its own draw list
 * when constructed, so the scene must be built first and the window must already be open. GPU
 * objects have to be released before the window closes. The allocation check comes last because it
 * adds UI to the shared scene.
 */
using System.Diagnostics;
using System.Numerics;
using GizmoDepot.Desktop.Rendering;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace GizmoDepot.Bench;

/// <summary>
/// Render cost of a scene of N primitives (default 2,000) at 1280 × 720, our renderer against raw
/// raylib drawing the same primitives through the same view, side by side in one run: blocks of
/// frames alternate between the cases so both see the same machine. Raw raylib is measured two
/// ways: one DrawMesh per primitive (shared meshes, raylib's default material) and raylib's own
/// shape calls (DrawCube, DrawSphereEx, DrawCylinderEx). A frame is timed from BeginDrawing to the
/// return of EndDrawing (buffer swap included), with no frame cap and no vsync.
/// </summary>
public sealed class RenderBench : IBench
{
    public string Name => "render";
    public string Description => "frame cost of N primitives at 1280x720: our renderer vs raw raylib (DrawMesh, shape calls); UI pass allocations";

    private const int Width = 1280, Height = 720;

    public void Run(string[] args)
    {
        // Optional arguments are the primitive count and the number of rounds; text that is not a
        // number throws here, before a window exists.
        int n = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 2000;
        int rounds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 6;
        // Each case gets rounds * block samples, so 6 * 90 = 540 with the defaults.
        const int block = 90;

        var scene = BuildScene(n);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "render bench");
        // This return sits outside the try, so CloseWindow is not called for a window that never
        // opened.
        if (!Raylib.IsWindowReady()) { Console.WriteLine("no window (run under xvfb-run)"); return; }
        Raylib.SetTargetFPS(0);
        try
        {
            // The using variables are disposed when the try block ends, before the finally closes
            // the window and takes the graphics context with it.
            using var ours = new SceneRenderer();
            // Pins round shapes to the segment count raw raylib's meshes use, so this case
            // compares the two at equal detail.
            using var sameMeshes = new SceneRenderer { FixedDetail = 1 };
            using var ui = new UiRenderer();
            var raw = new RawRaylib(scene);
            // The order matters: the ratios below pick medians by index, 0 and 1 for our renderer,
            // 2 for DrawMesh and 3 for the shape calls.
            var cases = new (string name, Action draw)[]
            {
                ("ours (batched, lit)", () => ours.Render(scene, Width, Height)),
                ("ours, raw's meshes", () => sameMeshes.Render(scene, Width, Height)),
                ("raw raylib DrawMesh", raw.DrawMeshes),
                ("raw raylib shapes", raw.DrawShapes),
                ("empty frame (clear, swap)", () => { }),
            };
            // One list per case, at the same index as in cases.
            var times = cases.Select(_ => new List<double>()).ToArray();
            var submit = cases.Select(_ => new List<double>()).ToArray();
            // Warm-up: JIT, first uploads, driver caches.
            for (int c = 0; c < cases.Length; c++) Frames(cases[c].draw, 30, null, null);
            for (int r = 0; r < rounds; r++)
                for (int c = 0; c < cases.Length; c++) Frames(cases[c].draw, block, times[c], submit[c]);

            Console.WriteLine($"{n} primitives, {Width}x{Height}, {rounds} rounds of {block} frames per case, {Environment.ProcessorCount} cores");
            Console.WriteLine($"{"case",-24} {"median ms",10} {"p90 ms",8} {"fps",6} {"submit ms",10}");
            var medians = new double[cases.Length];
            for (int c = 0; c < cases.Length; c++)
            {
                medians[c] = Percentile(times[c], 0.5);
                Console.WriteLine($"{cases[c].name,-24} {medians[c],10:0.00} {Percentile(times[c], 0.9),8:0.00} {1000 / medians[c],6:0} {Percentile(submit[c], 0.5),10:0.00}");
            }
            // Stats is read before ReportAllocations, which renders more frames through the same
            // renderer.
            Console.WriteLine($"ours: {ours.Stats}; scene walk {ours.Stats.WalkMilliseconds:0.00} ms of the submit time (last frame)");
            Console.WriteLine($"ours with raw's meshes (every round shape at {PrimitiveMeshes.RoundSegments} segments): {sameMeshes.Stats.Triangles} triangles");
            // A ratio above 1 means ours is slower: 3 ms against 2 ms prints 1.50.
            Console.WriteLine($"ratio ours / raw DrawMesh: {medians[0] / medians[2]:0.00}   ours / raw shapes: {medians[0] / medians[3]:0.00}   same meshes: ours / raw DrawMesh {medians[1] / medians[2]:0.00}   (goal <= 1.25)");
            Console.WriteLine($"ours at {Width}x{Height}: {1000 / medians[0]:0} frames/s (goal >= 60)");

            ReportAllocations(scene, ours, ui);
            raw.Dispose();
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>
    /// Draws count frames and records two times for each: the whole frame, and the part up to the
    /// end of draw(), before EndDrawing. Null lists discard the times, which is how the warm-up
    /// runs.
    /// </summary>
    private static void Frames(Action draw, int count, List<double>? frameMs, List<double>? submitMs)
    {
        var bg = new RlColor(140, 188, 224, 255);
        for (int i = 0; i < count; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(bg);
            draw();
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            // Ticks become milliseconds: 25,000 ticks at 10,000,000 per second give 2.5. Adding to
            // the lists after t2 keeps their growth out of the measured frame.
            frameMs?.Add((t2 - t0) * 1000.0 / Stopwatch.Frequency);
            submitMs?.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
        }
    }

    /// <summary>Managed bytes allocated per frame by the 3D pass and the UI pass with labels that do not change.</summary>
    private static void ReportAllocations(Scene scene, SceneRenderer ours, UiRenderer ui)
    {
        var canvas = UIBuild.Canvas(scene);
        // The number texts are formatted once here, so the measured frames do no formatting. These
        // 20 labels and the button's caption make up the 21 in the printed line.
        for (int i = 0; i < 20; i++)
            UIBuild.Label(canvas.Transform, $"Label{i}", NumberFormat.N0(1000 * i), 28, new Vector2(0, 1), new Vector2(20, -20 - 30 * i), new Vector2(200, 28), TextAlign.MiddleLeft);
        UIBuild.Button(canvas.Transform, "Button", "Buy 1,000", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 70), new Engine.Rendering.Color(0.2f, 0.7f, 0.3f));
        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.SkyBlue);
            ours.Render(scene, Width, Height);
            ui.Render(scene, Width, Height);
            Raylib.EndDrawing();
        }
        // Lets first-use work, such as laying out the new labels, happen before the counter is
        // read.
        for (int i = 0; i < 30; i++) Frame();
        // The counter covers this thread only; allocations on other threads would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 200;
        for (int i = 0; i < frames; i++) Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"allocations, 3D pass + UI pass with 21 unchanged labels: {bytes / (double)frames:0.0} bytes/frame over {frames} frames; text layouts built: {ui.LayoutBuilds}");
    }

    /// <summary>
    /// Nearest-rank percentile on a sorted copy, leaving the caller's list in order. For 540
    /// values, p = 0.9 gives 0.9 * 539 = 485.1, so index 485. The list must not be empty, or
    /// Math.Clamp throws because its upper limit is -1.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    /// <summary>A field of mixed primitives on a floor, all in view of a store-like camera.</summary>
    public static Scene BuildScene(int n)
    {
        var scene = new Scene("render bench", seed: 1);
        scene.Screen.Resize(Width, Height);
        scene.Build(() =>
        {
            Engine.Rendering.Color[] palette =
            [
                Engine.Rendering.Color.Hex("#E4572E"), Engine.Rendering.Color.Hex("#29335C"), Engine.Rendering.Color.Hex("#F3A712"), Engine.Rendering.Color.Hex("#669BBC"),
                Engine.Rendering.Color.Hex("#A8C686"), Engine.Rendering.Color.Hex("#E9E4DA"), Engine.Rendering.Color.Hex("#6D597A"),
            ];
            PrimitiveShape[] shapes = [PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Capsule];
            // The smallest square grid that holds n: for 2,000 the root is 44.7, so side is 45
            // with 2,025 cells.
            int side = (int)MathF.Ceiling(MathF.Sqrt(n));
            float spacing = 1.1f;
            var floor = scene.CreateObject("Floor");
            var fv = floor.AddComponent<Visual>();
            fv.Size = new Vector3(side * spacing + 4, 0.1f, side * spacing + 4);
            // Lowers the 0.1 thick floor by half its thickness, so its top lies at y = 0.
            fv.Offset = new Vector3(0, -0.05f, 0);
            fv.Color = Engine.Rendering.Color.Hex("#DCD5C8");
            // The floor counts as one of the n primitives.
            for (int i = 0; i < n - 1; i++)
            {
                int x = i % side, z = i / side;
                // Centres the grid on the origin; at y = 0.4, shapes 0.8 high rest on the floor.
                var o = scene.CreateObject($"P{i}", new Vector3((x - side / 2f) * spacing, 0.4f, (z - side / 2f) * spacing));
                o.Transform.Rotation = MathX.Euler(0, i * 37 % 360, 0);
                var v = o.AddComponent<Visual>();
                // Five shapes and seven colours cycle independently, so a pairing repeats only
                // after 35 objects.
                v.Shape = shapes[i % shapes.Length];
                v.Color = palette[i % palette.Length];
                v.Size = v.Shape == PrimitiveShape.Capsule ? new Vector3(0.4f, 0.8f, 0.4f) : new Vector3(0.8f);
            }
            // Equal height and distance back put the origin 45 degrees below the camera, matching
            // its pitch, and both grow with the grid.
            var cam = scene.CreateObject("Camera", new Vector3(0, side * 0.62f, -side * 0.62f));
            cam.Transform.Rotation = MathX.Euler(45f, 0, 0);
            var camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 60f;
        });
        scene.Load();
        return scene;
    }

    /// <summary>Raylib on its own: the same primitives and the same view, drawn the way a raylib program draws them.</summary>
    private sealed class RawRaylib : IDisposable
    {
        /// <summary>
        /// A snapshot taken in the constructor: later changes to the scene do not reach the raw
        /// cases.
        /// </summary>
        private readonly List<(int mesh, Matrix4x4 transform, RlColor color, Vector3 position, Vector3 size, Quaternion rotation)> _items = new();
        /// <summary>
        /// Slots are 0 cube, 1 sphere, 2 cylinder, 3 cone, 4 capsule; the constructor's shape
        /// switch and DrawShapes rely on these numbers.
        /// </summary>
        private readonly Mesh[] _meshes = new Mesh[5];
        private readonly Material _material;
        private readonly Matrix4x4 _view, _projection;

        public RawRaylib(Scene scene)
        {
            _meshes[0] = Raylib.GenMeshCube(1, 1, 1);
            _meshes[1] = Raylib.GenMeshSphere(0.5f, PrimitiveMeshes.SphereRings, PrimitiveMeshes.RoundSegments);
            _meshes[2] = Raylib.GenMeshCylinder(0.5f, 1f, PrimitiveMeshes.RoundSegments);
            _meshes[3] = Raylib.GenMeshCone(0.5f, 1f, PrimitiveMeshes.RoundSegments);
            // The capsule slot is a sphere that the item's scale stretches to 0.4 by 0.8, an
            // ellipsoid; DrawShapes draws a real capsule. It has its own mesh, so Dispose can
            // unload each slot once.
            _meshes[4] = Raylib.GenMeshSphere(0.5f, PrimitiveMeshes.SphereRings, PrimitiveMeshes.RoundSegments);
            _material = Raylib.LoadMaterialDefault();
            var camera = scene.MainCamera!;
            _view = RaylibMatrix.ToRaylib(Camera.ViewMatrix(camera.Transform.Position, camera.Transform.Rotation));
            _projection = RaylibMatrix.ToRaylib(Camera.ProjectionMatrix(camera.FieldOfView, (float)Width / Height, camera.NearClip, camera.FarClip));
            foreach (var v in scene.FindAll<Visual>())
            {
                var t = v.Transform;
                // Row-vector order: the unit mesh is scaled first, then offset, then placed in the
                // world, so the offset is not multiplied by Size.
                var world = Matrix4x4.CreateScale(v.Size) * Matrix4x4.CreateTranslation(v.Offset) * t.LocalToWorld;
                // raylib's cylinder and cone stand on their base; ours are centred.
                if (v.Shape is PrimitiveShape.Cylinder or PrimitiveShape.Cone) world = Matrix4x4.CreateTranslation(0, -0.5f, 0) * world;
                int mesh = v.Shape switch { PrimitiveShape.Sphere => 1, PrimitiveShape.Cylinder => 2, PrimitiveShape.Cone => 3, PrimitiveShape.Capsule => 4, _ => 0 };
                // Channels are expected in 0 to 1 and the cast truncates, so 0.5 becomes 127.
                var c = new RlColor((byte)(v.Color.R * 255), (byte)(v.Color.G * 255), (byte)(v.Color.B * 255), (byte)255);
                // Position and size are kept beside the matrix because the shape calls take those
                // instead of a transform.
                _items.Add((mesh, RaylibMatrix.ToRaylib(world), c, t.Position + v.Offset, v.Size * t.LossyScale, t.Rotation));
            }
        }

        private void Begin()
        {
            // Flushes what raylib has already batched, which would otherwise be drawn with the
            // matrices set next.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            // Our view mirrors the world, so raylib's right-handed meshes show their back faces.
            Rlgl.DisableBackfaceCulling();
        }

        private static void End()
        {
            // The shape calls only queue vertices, so they must be flushed while this view and the
            // depth test still apply.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
        }

        public void DrawMeshes()
        {
            Begin();
            foreach (var item in _items)
            {
                // One material serves all items: DrawMesh draws at once, so the colour can be
                // changed before the next item.
                RaylibMaterial.SetAlbedo(_material, item.color);
                Raylib.DrawMesh(_meshes[item.mesh], _material, item.transform);
            }
            End();
        }

        public void DrawShapes()
        {
            Begin();
            foreach (var item in _items)
            {
                var p = item.position;
                switch (item.mesh)
                {
                    case 0: Raylib.DrawCubeV(p, item.size, item.color); break;
                    case 1: Raylib.DrawSphereEx(p, item.size.X * 0.5f, PrimitiveMeshes.SphereRings, PrimitiveMeshes.RoundSegments, item.color); break;
                    // The end points are the centres of the round caps. With size 0.4 by 0.8 they
                    // lie 0.2 above and below the middle, and the 0.2 radius brings the total
                    // height to 0.8. This works out only while the height is twice the width.
                    case 4: Raylib.DrawCapsule(p - new Vector3(0, item.size.Y * 0.25f, 0), p + new Vector3(0, item.size.Y * 0.25f, 0), item.size.X * 0.5f, PrimitiveMeshes.RoundSegments, PrimitiveMeshes.SphereRings / 2, item.color); break;
                    default:
                        // Cylinder and cone share this call, running from base to top; a top
                        // radius of 0 makes the cone.
                        Raylib.DrawCylinderEx(p - new Vector3(0, item.size.Y * 0.5f, 0), p + new Vector3(0, item.size.Y * 0.5f, 0),
                            item.size.X * 0.5f, item.mesh == 3 ? 0f : item.size.X * 0.5f, PrimitiveMeshes.RoundSegments, item.color);
                        break;
                }
            }
            End();
        }

        /// <summary>
        /// Must run while the window is open, since unloading a mesh needs the graphics context.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in _meshes) Raylib.UnloadMesh(m);
        }
    }
}
