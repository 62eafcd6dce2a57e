using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Content.Tests;

/// <summary>The player in the real store, its stick held at 45° into the furniture it works at.</summary>
public class StoreMovementTests
{
    public enum Face { CounterServingSideEastward, TabletShelfWorkingSideEastward, TvShelfWorkingSideWestward }

    [Theory]
    [InlineData(Face.CounterServingSideEastward, 1f / 60f)]
    [InlineData(Face.TabletShelfWorkingSideEastward, 1f / 60f)]
    [InlineData(Face.TvShelfWorkingSideWestward, 1f / 60f)]
    [InlineData(Face.CounterServingSideEastward, 0.1f)]
    public void WalkingAt45DegreesIntoFurniture_SlidesAlongIt_AtMoreThanHalfTheSpeed(Face face, float frameTime)
    {
        // Where the player stands touching the face, and the stick: along the face and into it.
        var (start, stick) = face switch
        {
            // The counter's +z face is at z 24.55; the cash table flush with it runs on east of it.
            Face.CounterServingSideEastward => (new Vector3(6.3f, 0f, StoreLayout.CheckoutDesk.Z + 0.55f + 0.41f), new Vector2(1f, -1f)),
            // The shelves' −z faces are at z 11.4.
            Face.TabletShelfWorkingSideEastward => (new Vector3(StoreLayout.TabletShelf.X - 1.8f, 0f, StoreLayout.TabletShelf.Z - 0.6f - 0.41f), new Vector2(1f, 1f)),
            _ => (new Vector3(StoreLayout.TvShelf.X + 1.8f, 0f, StoreLayout.TvShelf.Z - 0.6f - 0.41f), new Vector2(-1f, 1f)),
        };
        // The whole store stands (the TV corner is bought).
        var prefs = new MemoryPrefs();
        StoreLayout.MarkFullyGrown(prefs);
        var (scene, store) = StoreScene.Create(prefs, seed: 1);
        var host = new HeadlessHost(scene, frameTime);
        host.RunFor(0.2f);
        var player = store.Player;
        player.Transform.Position = start;
        host.Step();

        scene.Input.Stick = Vector2.Normalize(stick);
        var from = player.Transform.Position;
        host.RunFor(0.5f);
        scene.Input.Stick = Vector2.Zero;
        host.Step();

        float along = MathF.Abs(player.Transform.Position.X - from.X) / 0.5f;
        Assert.True(along >= 0.5f * player.Speed, $"{face}: {along:0.00} units/s along the face at speed {player.Speed}");
        Assert.InRange(player.Transform.Position.Z, from.Z - 0.03f, from.Z + 0.03f);
    }
}
