namespace GizmoDepot.Desktop.Rendering;

/// <summary>What the 3D pass did in its last frame.</summary>
internal struct RenderStats
{
    public int Objects;
    public int Visuals;
    public int Drawn;
    public int Culled;
    public int DrawCalls;
    public int Triangles;
    public int Shadows;
    public int Rings;
    /// <summary>Whether the frame began by painting the background colour (false when the ground filled the view).</summary>
    public bool BackgroundCleared;
    /// <summary>CPU time of the scene walk (matrices, poses, culling, batching), before any drawing.</summary>
    public double WalkMilliseconds;

    public override readonly string ToString() =>
        $"{Visuals} visuals ({Drawn} drawn, {Culled} culled), {DrawCalls} draw calls, {Triangles} triangles, {Shadows} shadows, {Rings} rings";
}
