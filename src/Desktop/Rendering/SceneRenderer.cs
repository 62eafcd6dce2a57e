using System.Numerics;
using GizmoDepot.Engine;
using Raylib_cs;
using Transform = GizmoDepot.Engine.Transform;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// The 3D pass. It walks the scene once per frame, top-down, building every shown visual's world
/// matrix (with the procedural poses applied to posed joints), skips what lies outside the view,
/// and collects one instance list per primitive mesh; each list is then drawn with a single
/// instanced call of the lit shader. Blob shadows and highlight rings follow as soft overlays on the
/// floor. The renderer only reads the scene: poses live in its own state.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Shadows fall on the floor plane at this height (just above it).</summary>
    private const float ShadowHeight = 0.015f;
    private const float RingHeight = 0.025f;

    private readonly Shader _lit;
    private readonly Shader _overlay;
    private readonly int _litViewProjection, _sunDirection, _sunColor, _skyColor, _groundColor, _cameraPosition, _hazeColor, _hazeDistance;
    private readonly int _overlayViewProjection;
    private readonly Dictionary<int, Batch> _opaque = new();
    private readonly Dictionary<int, Batch> _transparent = new();
    private readonly List<Batch> _batchList = new();
    private readonly Batch _shadows;
    private readonly Batch _rings;
    private readonly Dictionary<Component, (PoseState State, IPoseParameters Source)> _poses = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> _poseScratch = new();
    private Frustum _frustum;
    private Vector3 _eye, _forward;
    private float _pixelsPerUnitAtOne;
    private float _time;
    private long _frame;
    private float _deltaTime;

    public RenderStats Stats;

    /// <summary>Draw every round shape at this level of detail instead of choosing by screen size (benchmarks).</summary>
    public int? FixedDetail { get; set; }

    public SceneRenderer()
    {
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
        var quad = PrimitiveMeshes.FloorQuad();
        _shadows = new Batch(new GpuMesh(quad, withParams: true));
        _rings = new Batch(new GpuMesh(quad, withParams: true));
    }

    /// <summary>Draws the scene through its main camera into the current target of the given size.</summary>
    public void Render(Scene scene, int width, int height)
    {
        Stats = default;
        var camera = scene.MainCamera;
        if (camera == null || !camera.IsActiveAndEnabled || width <= 0 || height <= 0) return;

        _frame = scene.Time.FrameCount;
        _deltaTime = scene.Time.DeltaTime;
        _time = (float)scene.Time.RealTime;
        var viewProjection = camera.ViewProjection(width, height);
        _frustum = new Frustum(viewProjection);
        _eye = camera.Transform.Position;
        _forward = camera.Transform.Forward;
        // Pixels covered by one world unit at one unit of depth: radius / depth × this = screen radius.
        _pixelsPerUnitAtOne = height * 0.5f / MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);

        foreach (var b in _opaque.Values) b.Count = 0;
        foreach (var b in _transparent.Values) b.Count = 0;
        _shadows.Count = 0;
        _rings.Count = 0;

        long walkStart = System.Diagnostics.Stopwatch.GetTimestamp();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Matrix4x4.Identity, null);
        ForgetOldPoses();
        Stats.WalkMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(walkStart).TotalMilliseconds;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        var light = scene.FindFirst<Light>();
        SetLighting(light, camera, viewProjection);
        Rlgl.EnableShader(_lit.Id);
        DrawAll(_opaque);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawAll(_transparent);

        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_overlay.Id);
        var vp = RaylibMatrix.ToRaylib(viewProjection);
        Rlgl.SetUniformMatrix(_overlayViewProjection, vp);
        Draw(_shadows);
        Draw(_rings);
        Stats.Shadows = _shadows.Count;
        Stats.Rings = _rings.Count;

        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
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

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    private static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    private void DrawAll(Dictionary<int, Batch> batches)
    {
        _batchList.Clear();
        foreach (var b in batches.Values) _batchList.Add(b);
        for (int i = 0; i < _batchList.Count; i++) Draw(_batchList[i]);
        _batchList.Clear();
    }

    private void Draw(Batch b)
    {
        if (b.Count == 0) return;
        b.Mesh.DrawInstanced(b.Data, b.Count);
        Stats.DrawCalls++;
        Stats.Triangles += b.Mesh.TriangleCount * b.Count;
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
        if (!_frustum.Intersects(centre, radius))
        {
            Stats.Culled++;
            return;
        }
        Stats.Drawn++;
        int bucket = v.Shape == PrimitiveShape.Capsule ? PrimitiveMeshes.CapsuleBucket(v.Size) : 0;
        int level = 0;
        if (PrimitiveMeshes.IsRound(v.Shape))
        {
            float depth = Vector3.Dot(centre - _eye, _forward);
            level = FixedDetail ?? (depth <= radius ? 0 : PrimitiveMeshes.LevelFor(radius / depth * _pixelsPerUnitAtOne));
        }
        int key = ((int)v.Shape * 32 + bucket) * 4 + level;
        var batches = v.Color.A < 0.999f ? _transparent : _opaque;
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new Batch(new GpuMesh(PrimitiveMeshes.Build(v.Shape, bucket == 0 ? 8 : bucket, level)));
            batches[key] = batch;
        }
        batch.Add(m, v.Color);
    }

    private void EmitShadow(in Matrix4x4 m, Vector3 centre)
    {
        // Footprint: the shape's extent along world x and z.
        float ex = MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31);
        float ez = MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33);
        float size = MathF.Max(ex, ez) * 1.5f + 0.2f;
        float height = MathF.Max(0f, centre.Y);
        float strength = 0.38f * Math.Clamp(1f - height / 8f, 0.35f, 1f);
        var sm = RaylibMatrix.Compose(new Vector3(size, 1f, size), Quaternion.Identity, new Vector3(centre.X, ShadowHeight, centre.Z));
        if (!_frustum.Intersects(sm.Translation, size)) return;
        _shadows.Add(sm, new Engine.Color(0.05f, 0.06f, 0.1f, strength), new Vector4(0f, 0f, 0f, 0f));
    }

    private void EmitRing(HighlightRing ring, in Matrix4x4 world)
    {
        var centre = new Vector3(world.M41, world.M42, world.M43);
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float d = 2f * ring.Radius;
        var m = RaylibMatrix.Compose(new Vector3(d * sx, 1f, d * sz), Quaternion.Identity, centre + new Vector3(0f, RingHeight, 0f));
        if (!_frustum.Intersects(m.Translation, ring.Radius * MathF.Max(sx, sz))) return;
        float pulse = ring.Pulse ? 0.8f + 0.2f * MathF.Sin(_time * 4f) : 1f;
        var colour = ring.Color with { A = ring.Color.A * pulse };
        _rings.Add(m, colour, new Vector4(1f, 1f - MathX.Clamp01(ring.Width), pulse, 0f));
    }

    private PoseState PoseFor(Component owner, IPoseParameters? source)
    {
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
        foreach (var b in _opaque.Values) b.Mesh.Dispose();
        foreach (var b in _transparent.Values) b.Mesh.Dispose();
        _shadows.Mesh.Dispose();
        _rings.Mesh.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_overlay);
    }

    /// <summary>The instances of one mesh this frame.</summary>
    private sealed class Batch(GpuMesh mesh)
    {
        public readonly GpuMesh Mesh = mesh;
        public float[] Data = new float[mesh.InstanceFloats * 64];
        public int Count;

        public void Add(in Matrix4x4 m, Engine.Color c) => Add(m, c, default);

        public void Add(in Matrix4x4 m, Engine.Color c, Vector4 parameters)
        {
            int stride = Mesh.InstanceFloats;
            if ((Count + 1) * stride > Data.Length) Array.Resize(ref Data, Data.Length * 2);
            var span = Data.AsSpan(Count * stride, stride);
            // Row-vector rows are the column-vector matrix's columns: exactly the shader's mat4 layout.
            span[0] = m.M11; span[1] = m.M12; span[2] = m.M13;
            span[4] = m.M21; span[5] = m.M22; span[6] = m.M23;
            span[8] = m.M31; span[9] = m.M32; span[10] = m.M33;
            span[12] = m.M41; span[13] = m.M42; span[14] = m.M43;
            if (stride == 16)
            {
                // The lit shader reads the colour from the fourth parts (a placement's are 0, 0, 0, 1).
                span[3] = c.R; span[7] = c.G; span[11] = c.B; span[15] = c.A;
            }
            else
            {
                span[3] = m.M14; span[7] = m.M24; span[11] = m.M34; span[15] = m.M44;
                span[16] = c.R; span[17] = c.G; span[18] = c.B; span[19] = c.A;
                span[20] = parameters.X; span[21] = parameters.Y; span[22] = parameters.Z; span[23] = parameters.W;
            }
            Count++;
        }
    }
}
