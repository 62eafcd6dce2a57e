/*
 * Checks the conversion between System.Numerics matrices and raylib's in both directions. Build
 * makes the same transform with each library, and the theory converts each one, compares it cell
 * by cell with the other, then moves a point by both to show that they mean the same.
 */
using System.Numerics;
using GizmoDepot.Desktop.Rendering;
using Raylib_cs;

namespace GizmoDepot.Desktop.Tests.Rendering;

public class RaylibMatrixTests
{
    // Our System.Numerics matrix and raylib's own builder of the same transform.
    public static TheoryData<string> Cases => new() { "translate", "scale", "rotate x", "rotate y", "rotate z", "scale then rotate then move", "compose" };

    /// <summary>
    /// The last arm serves "compose", but also any name that matches no other arm, so a misspelt
    /// case would quietly test Compose again. Its arguments are scale, rotation and position, in
    /// that order.
    /// </summary>
    private static (Matrix4x4 ours, Matrix4x4 raylib) Build(string name) => name switch
    {
        "translate" => (Matrix4x4.CreateTranslation(1, 2, 3), Raymath.MatrixTranslate(1, 2, 3)),
        "scale" => (Matrix4x4.CreateScale(2, 3, 4), Raymath.MatrixScale(2, 3, 4)),
        "rotate x" => (Matrix4x4.CreateRotationX(0.7f), Raymath.MatrixRotateX(0.7f)),
        "rotate y" => (Matrix4x4.CreateRotationY(-1.1f), Raymath.MatrixRotateY(-1.1f)),
        "rotate z" => (Matrix4x4.CreateRotationZ(2.3f), Raymath.MatrixRotateZ(2.3f)),
        // Ours apply left to right (v · A · B); raylib's MatrixMultiply(A, B) applies A first too.
        "scale then rotate then move" => (Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(4, 0, -1),
            Raymath.MatrixMultiply(Raymath.MatrixMultiply(Raymath.MatrixScale(2, 2, 2), Raymath.MatrixRotateY(0.5f)), Raymath.MatrixTranslate(4, 0, -1))),
        _ => (RaylibMatrix.Compose(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.3f, -0.4f, 0.2f), new Vector3(5, 6, 7)),
            Raymath.MatrixMultiply(Raymath.MatrixMultiply(Raymath.MatrixScale(1, 2, 3), Raymath.QuaternionToMatrix(Quaternion.CreateFromYawPitchRoll(0.3f, -0.4f, 0.2f))), Raymath.MatrixTranslate(5, 6, 7))),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ToRaylib_GivesRaylibsOwnMatrix_AndTransformsPointsTheSameWay(string name)
    {
        var (ours, raylib) = Build(name);
        AssertClose(raylib, RaylibMatrix.ToRaylib(ours), name);
        AssertClose(ours, RaylibMatrix.FromRaylib(raylib), name);
        // Three different, non-zero coordinates, so a swapped axis or a lost sign changes the
        // result.
        var p = new Vector3(0.3f, -1.7f, 2.2f);
        var a = Vector3.Transform(p, ours);
        var b = Raymath.Vector3Transform(p, raylib);
        Assert.True(Vector3.Distance(a, b) < 1e-4f, $"{name}: {a} vs {b}");
    }

    [Fact]
    public void AMatrixPassedWithoutTransposing_IsCaught()
    {
        // A translation suits this check because transposing moves its values to other cells. A
        // scale matrix is equal to its own transpose and would show no difference.
        var (ours, raylib) = Build("translate");
        Assert.NotEqual(raylib, ours); // the layouts really differ, so the conversion matters
    }

    /// <summary>
    /// Allows a small difference per cell, since the two libraries round their own sums.
    /// </summary>
    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual, string name)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-5f, $"{name} [{r},{c}]: {expected[r, c]} vs {actual[r, c]}");
    }
}
