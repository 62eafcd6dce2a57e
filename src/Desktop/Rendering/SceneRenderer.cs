using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Engine.UI;
using Raylib_cs;
using Transform = GizmoDepot.Engine.Core.Transform;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// The 3D pass. It walks the scene once per frame, top-down, building every shown visual's world
/// matrix (with the procedural poses applied to posed joints) and skipping what lies outside the
/// view. Static visuals are drawn from meshes built once (<see cref="StaticGeometry"/>); every other
/// visual is placed into one world-space stream per pass (opaque, then see-through), so the whole
/// scene takes a handful of draw calls of the lit shader. Blob shadows and highlight rings follow
/// as soft overlays on the floor, in one more call. The renderer only reads the scene: poses live
/// in its own state.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Shadows fall on the floor plane at this height (just above it).</summary>
    private const float ShadowHeight = 0.015f;
    private const float RingHeight = 0.025f;

    private Shader _lit;
    private Shader _overlay;
    private bool _shadersLoaded;
    private int _litViewProjection, _sunDirection, _sunColor, _skyColor, _groundColor, _cameraPosition, _hazeColor, _hazeDistance;
    private int _overlayViewProjection;
    private readonly MeshLibrary _meshes = new();
    private readonly MeshStream<LitVertex> _opaque = new(LitVertex.Layout);
    private readonly MeshStream<LitVertex> _transparent = new(LitVertex.Layout);
    private readonly MeshStream<OverlayVertex> _overlays = new(OverlayVertex.Layout);
    private readonly StaticGeometry _static;
    private readonly List<OverlayQuad> _shadows = new();
    private readonly List<OverlayQuad> _rings = new();
    private readonly Dictionary<Component, (PoseState State, IPoseParameters Source)> _poses = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> _poseScratch = new();
    private Frustum _frustum;
    private Vector3 _eye, _forward;
    private float _pixelsPerUnitAtOne;
    private float _time;
    private long _frame;
    private float _deltaTime;
    private bool _preparing;
    private (long Frame, int Width, int Height, Matrix4x4? ViewProjection)? _walkedAhead;
    /// <summary>What poses read while preparing: nothing set, so the game's own parameters (and their triggers) stay untouched.</summary>
    private static readonly PoseParameterSet NoParameters = new();

    public RenderStats Stats;

    /// <summary>Draw every round shape at this level of detail instead of choosing by screen size (benchmarks).</summary>
    public int? FixedDetail { get; set; }

    /// <summary>The static meshes (tests look at how often they were built).</summary>
    internal StaticGeometry Static => _static;

    /// <summary>A renderer with nothing on the GPU yet: the shaders are made by <see cref="LoadShaders"/> or the first frame.</summary>
    public SceneRenderer() => _static = new StaticGeometry(_meshes);

    /// <summary>
    /// Walks the scene once without drawing, on any thread, while nothing else touches the scene:
    /// the static meshes are built and the walk's code is compiled before the first frame needs
    /// them. The window does this while its context is being made. Posed joints take a resting
    /// pose that is thrown away: the frames keep every pose's state and read the game's parameters.
    /// </summary>
    public void Prepare(Scene scene, int width, int height)
    {
        _preparing = true;
        try { Walk(scene, width, height); }
        finally { _preparing = false; }
    }

    /// <summary>
    /// Walks the scene for the frame it is at, so that the next <see cref="Render"/> of this frame
    /// at this size only draws: the window does this while the renderer still fills the frame before.
    /// No GPU call is made.
    /// </summary>
    public void WalkAhead(Scene scene, int width, int height) =>
        _walkedAhead = (scene.Time.FrameCount, width, height, Walk(scene, width, height));

    /// <summary>Compiles the shaders (window thread, once the window is open). Throws when the GPU cannot run them.</summary>
    public void LoadShaders()
    {
        if (_shadersLoaded) return;
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _overlay = Raylib.LoadShaderFromMemory(Shaders.OverlayVertex, Shaders.OverlayFragment);
        if (!Raylib.IsShaderValid(_lit) || _lit.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The lit shader did not compile (GLSL 330 needed).");
        if (!Raylib.IsShaderValid(_overlay) || _overlay.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The overlay shader did not compile.");
        _litViewProjection = Raylib.GetShaderLocation(_lit, "viewProjection");
        _sunDirection = Raylib.GetShaderLocation(_lit, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(_lit, "sunColor");
        _skyColor = Raylib.GetShaderLocation(_lit, "skyColor");
        _groundColor = Raylib.GetShaderLocation(_lit, "groundColor");
        _cameraPosition = Raylib.GetShaderLocation(_lit, "cameraPosition");
        _hazeColor = Raylib.GetShaderLocation(_lit, "hazeColor");
        _hazeDistance = Raylib.GetShaderLocation(_lit, "hazeDistance");
        _overlayViewProjection = Raylib.GetShaderLocation(_overlay, "viewProjection");
        _shadersLoaded = true;
    }

    /// <summary>
    /// Draws the scene through its main camera into the current target of the given size, first
    /// clearing it to <paramref name="background"/> if one is given.
    /// </summary>
    public void Render(Scene scene, int width, int height, Vector4? background = null)
    {
        var walked = _walkedAhead is { } ahead && ahead.Frame == scene.Time.FrameCount && ahead.Width == width && ahead.Height == height
            ? ahead.ViewProjection
            : Walk(scene, width, height);
        _walkedAhead = null;
        if (background is { } sky)
        {
            Rlgl.ClearColor((byte)(sky.X * 255), (byte)(sky.Y * 255), (byte)(sky.Z * 255), (byte)255);
            // Where the ground fills the whole view, painting the sky first is wasted: a software
            // renderer spends a tenth of its frame on it.
            Stats.BackgroundCleared = walked == null || !GroundFillsView(scene.MainCamera!, width, height);
            NativeGl.Clear(color: Stats.BackgroundCleared);
        }
        if (walked is not { } viewProjection) return;
        LoadShaders();
        var camera = scene.MainCamera!;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Opaque faces replace what is behind them: blending them would read every pixel back.
        Rlgl.DisableColorBlend();
        var light = scene.FindFirst<Light>();
        SetLighting(light, camera, viewProjection);
        // The ground in painter's order, then everything standing on it against the depth buffer.
        Rlgl.DisableDepthTest();
        Count(_static.Draw(StaticLayer.Ground, _frustum));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Count(_static.Draw(StaticLayer.Opaque, _frustum));
        // Most of the screen is described by now: a software renderer fills it while the moving
        // visuals and the UI are put together.
        NativeGl.Flush();
        Draw(_opaque);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Count(_static.Draw(StaticLayer.Transparent, _frustum));
        Draw(_transparent);

        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_overlay.Id);
        Rlgl.SetUniformMatrix(_overlayViewProjection, RaylibMatrix.ToRaylib(viewProjection));
        Draw(_overlays);
        Stats.Shadows = _shadows.Count;
        Stats.Rings = _rings.Count;

        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The walk: every shown visual placed, culled and gathered. Null when there is no camera to draw through.</summary>
    private Matrix4x4? Walk(Scene scene, int width, int height)
    {
        Stats = default;
        var camera = scene.MainCamera;
        if (camera == null || !camera.IsActiveAndEnabled || width <= 0 || height <= 0) return null;

        _frame = scene.Time.FrameCount;
        _deltaTime = scene.Time.DeltaTime;
        _time = (float)scene.Time.RealTime;
        var viewProjection = camera.ViewProjection(width, height);
        _frustum = new Frustum(viewProjection);
        _eye = camera.Transform.Position;
        _forward = camera.Transform.Forward;
        // Pixels covered by one world unit at one unit of depth: radius / depth × this = screen radius.
        _pixelsPerUnitAtOne = height * 0.5f / MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);

        _opaque.Clear();
        _transparent.Clear();
        _overlays.Clear();
        _shadows.Clear();
        _rings.Clear();

        long walkStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _static.BeginFrame(_frame);
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Matrix4x4.Identity, null);
        _static.EndFrame();
        ForgetOldPoses();
        WriteOverlays();
        Stats.WalkMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(walkStart).TotalMilliseconds;
        return viewProjection;

    }

    /// <summary>
    /// True when the four corners of the view look down onto the top of the widest ground box,
    /// short of the far plane: the ground (drawn first, opaque, without holes that nothing fills)
    /// then covers every pixel.
    /// </summary>
    private bool GroundFillsView(Camera camera, int width, int height)
    {
        if (_static.GroundCover is not { } ground) return false;
        const float margin = 0.5f;
        var t = camera.Transform;
        float tanHalf = MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);
        float aspect = (float)width / height;
        for (int corner = 0; corner < 4; corner++)
        {
            float sx = (corner & 1) == 0 ? -1f : 1f, sy = (corner & 2) == 0 ? -1f : 1f;
            var d = t.Forward + t.Right * (sx * tanHalf * aspect) + t.Up * (sy * tanHalf);
            if (d.Y >= -1e-4f) return false;
            float k = (ground.Max.Y - _eye.Y) / d.Y;
            if (k <= 0f || k * Vector3.Dot(d, _forward) >= camera.FarClip * 0.99f) return false;
            var p = _eye + d * k;
            if (p.X <= ground.Min.X + margin || p.X >= ground.Max.X - margin || p.Z <= ground.Min.Z + margin || p.Z >= ground.Max.Z - margin) return false;
        }
        return true;
    }

    private void SetLighting(Light? light, Camera camera, Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(_lit.Id);
        Rlgl.SetUniformMatrix(_litViewProjection, RaylibMatrix.ToRaylib(viewProjection));
        var sun = light != null ? light.Transform.Forward : Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        var sunColor = light != null ? Rgb(light.Color) * light.Intensity : new Vector3(1f, 0.96f, 0.9f) * 0.75f;
        float ambient = light?.AmbientIntensity ?? 0.55f;
        var sky = (light != null ? Rgb(light.SkyColor) : new Vector3(0.66f, 0.72f, 0.82f)) * ambient;
        var ground = (light != null ? Rgb(light.GroundColor) : new Vector3(0.42f, 0.38f, 0.34f)) * ambient;
        var eye = camera.Transform.Position;
        var haze = new Vector3(camera.BackgroundColor.X, camera.BackgroundColor.Y, camera.BackgroundColor.Z);
        float hazeDistance = MathF.Max(10f, camera.FarClip * 0.25f);
        SetVec3(_sunDirection, sun);
        SetVec3(_sunColor, sunColor);
        SetVec3(_skyColor, sky);
        SetVec3(_groundColor, ground);
        SetVec3(_cameraPosition, eye);
        SetVec3(_hazeColor, haze);
        Rlgl.SetUniform(_hazeDistance, &hazeDistance, (int)ShaderUniformDataType.Float, 1);
    }

    private static Vector3 Rgb(Engine.Rendering.Color c) => new(c.R, c.G, c.B);

    private static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    private void Draw<T>(MeshStream<T> stream) where T : unmanaged
    {
        if (stream.IndexCount == 0) return;
        stream.Upload();
        Stats.DrawCalls += stream.Draw();
        Stats.Triangles += stream.TriangleCount;
    }

    private void Count((int drawCalls, int triangles) drawn)
    {
        Stats.DrawCalls += drawn.drawCalls;
        Stats.Triangles += drawn.triangles;
    }

    // ==== the scene walk ========================================================================

    private void Visit(Transform t, in Matrix4x4 parentWorld, PoseState? pose)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || !obj.Exists) return;
        var comps = obj.Components;
        PosePart? part = null;
        bool isSource = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas) return; // the UI pass draws canvases
            if (!c.Enabled || !c.Exists) continue;
            if (c is AnimationController controller) { pose = PoseFor(controller, null); isSource = true; }
            else if (c is IPoseParameters source) { pose = PoseFor(c, source); isSource = true; }
            else if (c is PosePart p) part = p;
        }
        Stats.Objects++;

        var scale = t.LocalScale;
        var rotation = t.LocalRotation;
        var position = t.LocalPosition;
        if (pose != null)
        {
            var (role, direction, amount) = part != null ? (part.Role, part.Direction, part.Amount) : NamedRole(obj, isSource);
            if (role != PoseRole.None)
            {
                var offset = PoseAnimator.Joint(pose, role, direction, amount);
                position += Vector3.Transform(offset.Translation, rotation);
                rotation *= offset.Rotation;
                scale *= offset.Scale;
            }
        }
        var world = RaylibMatrix.Compose(scale, rotation, position) * parentWorld;

        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.Exists) continue;
            if (c is Visual v) Emit(v, world);
            else if (c is HighlightRing ring) EmitRing(ring, world);
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], world, pose);
    }

    /// <summary>A joint known by its name; the pose source's own object is posed as a device.</summary>
    private static (PoseRole role, float direction, float amount) NamedRole(SceneObject obj, bool isSource)
    {
        var (role, direction) = PoseNames.RoleOf(obj.Name);
        if (role == PoseRole.None && isSource) return (PoseRole.Device, 1f, 1f);
        if (role == PoseRole.SlidingDoor)
        {
            var leaf = obj.GetComponent<Visual>();
            return (role, direction, leaf != null ? leaf.Size.X * 0.95f : 1f);
        }
        return (role, direction, 1f);
    }

    private void Emit(Visual v, in Matrix4x4 world)
    {
        Stats.Visuals++;
        var rotation = v.EulerOffset == Vector3.Zero ? Quaternion.Identity : MathX.Euler(v.EulerOffset);
        var m = RaylibMatrix.Compose(v.Size, rotation, v.Offset) * world;
        var centre = new Vector3(m.M41, m.M42, m.M43);
        // Half the diagonal of the transformed unit box bounds every primitive.
        float radius = 0.5f * MathF.Sqrt(
            m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13 +
            m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23 +
            m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
        if (v.BlobShadow) EmitShadow(m, centre);
        bool inView = _frustum.Intersects(centre, radius);
        if (inView) Stats.Drawn++;
        else Stats.Culled++;
        if (v.Static && _static.Offer(v, m)) return;
        if (!inView) return;
        int level = 0;
        if (PrimitiveMeshes.IsRound(v.Shape))
        {
            float depth = Vector3.Dot(centre - _eye, _forward);
            level = FixedDetail ?? (depth <= radius ? 0 : PrimitiveMeshes.LevelFor(radius / depth * _pixelsPerUnitAtOne));
        }
        _meshes.For(v.Shape, v.Size, m, level).WriteTo(v.Color.A < 0.999f ? _transparent : _opaque, m, LitVertex.Pack(v.Color), _eye, out _);
    }

    private void EmitShadow(in Matrix4x4 m, Vector3 centre)
    {
        // Footprint: the shape's extent along world x and z.
        float ex = MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31);
        float ez = MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33);
        float size = MathF.Max(ex, ez) * 1.5f + 0.2f;
        float height = MathF.Max(0f, centre.Y);
        float strength = 0.38f * Math.Clamp(1f - height / 8f, 0.35f, 1f);
        var at = new Vector3(centre.X, ShadowHeight, centre.Z);
        if (!_frustum.Intersects(at, size)) return;
        _shadows.Add(new OverlayQuad(at, size, size, LitVertex.Pack(new Engine.Rendering.Color(0.05f, 0.06f, 0.1f, strength)), Vector3.Zero));
    }

    private void EmitRing(HighlightRing ring, in Matrix4x4 world)
    {
        var centre = new Vector3(world.M41, world.M42, world.M43);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float d = 2f * ring.Radius;
        var at = centre + new Vector3(0f, RingHeight, 0f);
        if (!_frustum.Intersects(at, ring.Radius * MathF.Max(sx, sz))) return;
        float pulse = ring.Pulse ? 0.8f + 0.2f * MathF.Sin(_time * 4f) : 1f;
        var colour = ring.Color with { A = ring.Color.A * pulse };
        _rings.Add(new OverlayQuad(at, d * sx, d * sz, LitVertex.Pack(colour), new Vector3(1f, 1f - MathX.Clamp01(ring.Width), pulse)));
    }

    /// <summary>Shadows first, then rings over them, as flat squares on the floor in one stream.</summary>
    private void WriteOverlays()
    {
        for (int i = 0; i < _shadows.Count; i++) _shadows[i].WriteTo(_overlays);
        for (int i = 0; i < _rings.Count; i++) _rings[i].WriteTo(_overlays);
    }

    private PoseState PoseFor(Component owner, IPoseParameters? source)
    {
        if (_preparing)
        {
            var resting = new PoseState();
            PoseAnimator.Advance(resting, NoParameters, 0f);
            return resting;
        }
        if (!_poses.TryGetValue(owner, out var entry))
        {
            source ??= owner is AnimationController controller ? new AnimationPoseSource(controller) : (IPoseParameters)owner;
            entry = (new PoseState(), source);
            _poses[owner] = entry;
        }
        var state = entry.State;
        if (state.Frame != _frame)
        {
            PoseAnimator.Advance(state, entry.Source, state.Frame < 0 ? 0f : _deltaTime);
            state.Frame = _frame;
        }
        return state;
    }

    /// <summary>The pose state the renderer keeps for a pose source (tests look at it).</summary>
    public PoseState? PoseOf(Component owner) => _poses.TryGetValue(owner, out var e) ? e.State : null;

    private void ForgetOldPoses()
    {
        if (_frame % 300 != 0 || _poses.Count == 0) return;
        _poseScratch.Clear();
        foreach (var (owner, entry) in _poses)
            if (_frame - entry.State.Frame > 120 || !owner.Exists) _poseScratch.Add(owner);
        foreach (var s in _poseScratch) _poses.Remove(s);
        _poseScratch.Clear();
    }

    public void Dispose()
    {
        _opaque.Dispose();
        _transparent.Dispose();
        _overlays.Dispose();
        _static.Dispose();
        if (!_shadersLoaded) return;
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_overlay);
    }

    /// <summary>A shadow or ring this frame: a square of a size on the floor, centred on a point.</summary>
    private readonly record struct OverlayQuad(Vector3 Centre, float SizeX, float SizeZ, uint Color, Vector3 Params)
    {
        private static readonly Vector2[] Corners = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];

        public void WriteTo(MeshStream<OverlayVertex> stream)
        {
            stream.Add(4, 6, out var vertices, out var indices, out ushort b);
            for (int i = 0; i < 4; i++)
            {
                var c = Corners[i];
                vertices[i] = new OverlayVertex
                {
                    Position = Centre + new Vector3(c.X * SizeX * 0.5f, 0f, c.Y * SizeZ * 0.5f),
                    Local = c,
                    Color = Color,
                    Params = Params,
                };
            }
            // Seen from above in the mirrored view these run counter-clockwise; culling is off for overlays anyway.
            indices[0] = b; indices[1] = (ushort)(b + 2); indices[2] = (ushort)(b + 1);
            indices[3] = b; indices[4] = (ushort)(b + 3); indices[5] = (ushort)(b + 2);
        }
    }
}
