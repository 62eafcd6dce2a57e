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

    public override readonly string ToString() =>
        $"{Visuals} visuals ({Drawn} drawn, {Culled} culled), {DrawCalls} draw calls, {Triangles} triangles, {Shadows} shadows, {Rings} rings";
}
