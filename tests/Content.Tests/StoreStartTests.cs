using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Content.Tests;

public class StoreStartTests
{
    /// <summary>
    /// A window's first frame can take no time at all, so the sources are still popping in from a
    /// scale of zero when they stock up; their items must still lie on the slots.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0f, 0.1f)]
    [InlineData(0.001f, 0.1f)]
    public void EverySourceIsStockedOnItsSlots_WhateverTheFirstFramesTook(float first, float second)
    {
        // Every spot bought: the sources the spots show at the store's creation pop in too.
        var prefs = new MemoryPrefs();
        foreach (var spot in StoreDefinition.Standard.Spots) prefs.SetInt(spot.Id, 1);
        var (scene, store) = StoreScene.Create(prefs, seed: 1);
        scene.Step(first);
        scene.Step(second);
        for (int i = 0; i < 30; i++) scene.Step(1f / 60f);
        var sources = scene.FindAll<ItemGetter>();
        Assert.Equal([store.Sources[ItemKinds.Tablet], store.Sources[ItemKinds.Television], store.Sources[ItemKinds.Phone]], sources.OrderBy(s => s.id));
        foreach (var source in sources)
        {
            Assert.Equal(source.itemPositions.Length, source.Items.Count);
            for (int i = 0; i < source.Items.Count; i++)
            {
                var at = source.Items[i].Transform.Position;
                Assert.True(Vector3.Distance(source.itemPositions[i].Position, at) < 1e-3f, $"{source.Name} item {i} at {at}");
            }
        }
    }
}
