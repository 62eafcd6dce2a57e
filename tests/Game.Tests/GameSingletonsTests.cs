/*
 * Finds the game's component singletons by reflection, brings each to life in a headless scene,
 * and checks that GameSingletons.Reset sets their instance fields to null. A new singleton is
 * picked up without a change here and fails until Reset covers it.
 */
using System.Reflection;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Game.Tests;

public class GameSingletonsTests
{
    /// <summary>Every singleton of the game: a public static field named "instance" on a component.</summary>
    private static List<FieldInfo> Singletons() =>
        typeof(GameManager).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t))
            .Select(t => t.GetField("instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .OfType<FieldInfo>()
            .ToList();

    [Fact]
    public void TheResetPoint_ForgetsEverySingletonTheGameHas()
    {
        var singletons = Singletons();
        Assert.Contains(singletons, f => f.DeclaringType == typeof(GameManager));

        var host = HeadlessHost.Create(scene =>
        {
            // Activator needs a public parameterless constructor and a type that is not abstract,
            // so each singleton has to offer both.
            foreach (var f in singletons)
                scene.CreateObject(f.DeclaringType!.Name).AddComponent((Component)Activator.CreateInstance(f.DeclaringType)!);
        }, prefs: new MemoryPrefs());
        host.Step();
        // Without this, a field that was never set would pass as reset.
        Assert.All(singletons, f => Assert.NotNull(f.GetValue(null)));

        GameSingletons.Reset();
        Assert.All(singletons, f => Assert.True(f.GetValue(null) == null, $"{f.DeclaringType!.Name}.instance is not reset"));
    }
}
