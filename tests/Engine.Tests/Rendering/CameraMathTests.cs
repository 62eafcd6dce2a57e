/*
 * Checks that a world point lands in the same place by two routes: Camera.WorldToScreen, and the
 * product of the view and projection matrices followed by the divide by w. The same matrix product
 * feeds Frustum, so the culling tests check the planes that go with that projection. Each test
 * computes everything from its own arguments, and Views supplies the camera poses for the first
 * one.
 */
using System.Numerics;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Engine.Tests.Rendering;

public class CameraMathTests
{
    // camera position, camera Euler angles, world point
    public static TheoryData<string, Vector3, Vector3, Vector3> Views => new()
    {
        { "straight ahead", Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 10) },
        { "to the right on screen is world +x", Vector3.Zero, Vector3.Zero, new Vector3(3, 1, 10) },
        { "store view, pitched down", new Vector3(0, 14, -12), new Vector3(50, 0, 0), new Vector3(2, 0, 3) },
        { "yawed and pitched", new Vector3(5, 8, 5), new Vector3(35, 210, 0), new Vector3(-4, 0.5f, -6) },
        { "rolled", new Vector3(1, 2, 3), new Vector3(10, 20, 15), new Vector3(2, 3, 12) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void ViewAndProjection_PutPointsWhereWorldToScreenDoes(string label, Vector3 camPos, Vector3 camEuler, Vector3 world)
    {
        // A clip w above zero is required before the divide, since a point behind the camera would
        // be mirrored into a believable screen position.
        const float w = 1280, h = 720, fov = 50f;
        var rot = MathX.Euler(camEuler);
        var expected = Camera.WorldToScreen(world, camPos, rot, fov, w, h);
        // Vectors are rows here, so the view matrix stands on the left and is applied first.
        var clip = Vector4.Transform(new Vector4(world, 1f), Camera.ViewMatrix(camPos, rot) * Camera.ProjectionMatrix(fov, w / h, 0.3f, 300f));
        Assert.True(clip.W > 0f, label);
        // The divided x and y run from -1 to 1, so 0 maps to 640 across and 360 up. The y is not
        // flipped, because WorldToScreen also measures upwards.
        var screen = new Vector2((clip.X / clip.W + 1f) * 0.5f * w, (clip.Y / clip.W + 1f) * 0.5f * h);
        Assert.True(Vector2.Distance(screen, new Vector2(expected.X, expected.Y)) < 0.05f, $"{label}: renderer {screen}, WorldToScreen {expected}");
        Assert.Equal(expected.Z, clip.W, 3); // clip w is the depth along the camera's forward
    }

    [Fact]
    public void WorldPlusX_IsOnTheRightOfTheScreen_ForACameraLookingAlongPlusZ()
    {
        var right = Camera.WorldToScreen(new Vector3(1, 0, 5), Vector3.Zero, Quaternion.Identity, 60f, 800, 600);
        var up = Camera.WorldToScreen(new Vector3(0, 1, 5), Vector3.Zero, Quaternion.Identity, 60f, 800, 600);
        Assert.True(right.X > 400f);
        Assert.True(up.Y > 300f); // canvas space: y up
    }

    [Theory]
    [InlineData(0f, 0f, -5f)]
    [InlineData(2f, 1f, -0.5f)]
    [InlineData(0f, 0f, 0.1f)]   // in front but nearer than the near plane
    public void PointsBehindTheCamera_HaveNegativeDepth_AndAreOutsideTheFrustum(float x, float y, float z)
    {
        // The third case lies in front, so its depth is positive and the w check is skipped for
        // it. The frustum must still reject it: a radius of 0.01 around 0.1 reaches only 0.11,
        // short of the near plane at 0.3.
        var p = new Vector3(x, y, z);
        var vp = Camera.ViewMatrix(Vector3.Zero, Quaternion.Identity) * Camera.ProjectionMatrix(50f, 16f / 9f, 0.3f, 300f);
        var frustum = new Frustum(vp);
        Assert.False(frustum.Intersects(p, 0.01f));
        var s = Camera.WorldToScreen(p, Vector3.Zero, Quaternion.Identity, 50f, 1280, 720);
        // The camera sits unrotated at the origin, so the depth is simply the point's own z.
        Assert.Equal(z, s.Z, 4);
        if (z < 0f) Assert.True(Vector4.Transform(new Vector4(p, 1), vp).W < 0f);
    }

    // centre, radius -> seen
    [Theory]
    [InlineData(0f, 0f, 20f, 0.5f, true)]
    [InlineData(30f, 0f, 20f, 0.5f, false)]    // far off to the right
    [InlineData(30f, 0f, 20f, 25f, true)]      // ... but big enough to reach into view
    [InlineData(0f, 0f, 400f, 1f, false)]      // beyond the far plane
    [InlineData(0f, 12f, 20f, 1f, false)]      // above the top edge
    public void Frustum_KeepsWhatCanBeSeen(float x, float y, float z, float radius, bool seen)
    {
        // Half of 50 degrees opens to about 9.3 at depth 20, so a sphere 12 up with radius 1 stays
        // outside.
        var vp = Camera.ViewMatrix(Vector3.Zero, Quaternion.Identity) * Camera.ProjectionMatrix(50f, 16f / 9f, 0.3f, 300f);
        Assert.Equal(seen, new Frustum(vp).Intersects(new Vector3(x, y, z), radius));
    }
}
