/*
 * Checks the spawner that puts customers and employees into the store. SpawnAI returns a customer
 * at one of the spawn points, while SpawnHelperNPC adds an employee and raises the saved
 * helperaicount; on its first frame the spawner clones as many employees as that count says. Tests
 * configure it in the StationScene.Create callback, before any frame runs, and share a MemoryPrefs
 * with it where a saved count is needed. The last tests take away templates or spawn points and
 * expect an error line while the rest carries on.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Stations;
using GizmoDepot.Game.Tests.Stations;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Customers;

public class AISpawnerTests
{
    /// <summary>An employee stand-in: the spawner only clones it.</summary>
    private static Template Employee(List<SceneObject> made) => new("Employee", root => made.Add(root));

    /// <summary>
    /// Spaces the points 4 units apart along x, so each has its own position: -6, -2 and 2 for
    /// three points.
    /// </summary>
    private static Vector3 Point(int i) => new(-6f + 4f * i, 0f, 30f);

    /// <summary>The test store's one spawn point when none are given.</summary>
    private static readonly Vector3 StreetPoint = new(0f, 0f, 30f);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void CharactersAppearUnrotated_AtRandomSpawnPoints_NeverTheLastOfSeveral(int points)
    {
        AISpawner spawner = null!;
        var s = StationScene.Create(st => spawner = st.Spawner(points: Enumerable.Range(0, points).Select(Point).ToArray()));
        var used = new HashSet<Vector3>();
        // The sets must match exactly, so every usable point has to turn up; forty draws make a
        // miss very unlikely.
        for (int i = 0; i < 40; i++)
        {
            var c = spawner.SpawnAI()!;
            Assert.Equal(Quaternion.Identity, c.Transform.Rotation);
            used.Add(c.Transform.Position);
        }
        // With three points only the first two are expected; a single point is used although it is
        // also the last, hence the minimum of 1.
        var expected = Enumerable.Range(0, Math.Max(1, points - 1)).Select(Point).ToHashSet();
        Assert.Equal(expected, used);
        Assert.Same(spawner, s.Scene.Get<AISpawner>());
    }

    /// <summary>
    /// Queueing code may use the customer as soon as SpawnAI returns, so its agent, animator and
    /// single visible model must be set before its first frame. The agent stops only once frames
    /// have run.
    /// </summary>
    [Fact]
    public void ACustomerComesOutOfTheCloneReadyToQueue_ItsFirstFrameStillToCome()
    {
        AISpawner spawner = null!;
        var s = StationScene.Create(st => spawner = st.Spawner());
        var c = spawner.SpawnAI()!;
        Assert.NotNull(c.agent);
        Assert.NotNull(c._anim);
        Assert.Single(c.ModelSelection, m => m.ActiveSelf);
        Assert.False(c.agent.IsStopped);
        s.RunFor(0.6f);
        Assert.True(c.agent.IsStopped);
        Assert.Equal(StreetPoint, c.startPos);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void OnItsFirstFrame_TheSpawnerBringsBackTheSavedEmployees_AndLeavesTheCount(int saved, int expected)
    {
        var made = new List<SceneObject>();
        var prefs = new MemoryPrefs();
        prefs.SetInt("helperaicount", saved);
        var s = StationScene.Create(st => st.Spawner(helper: Employee(made)), prefs);
        // Creating the scene must not clone anybody yet; the saved employees come with the first
        // step.
        Assert.Empty(made);
        s.Host.Step();
        Assert.Equal(expected, made.Count);
        // The fallback of 99 tells a stored 0 from a missing key. Bringing employees back must not
        // count them as new hires, and a negative count is left as it was.
        Assert.Equal(saved, prefs.GetInt("helperaicount", 99));
    }

    [Fact]
    public void HiringAnEmployee_AddsOneToTheCountAsStoredNow()
    {
        var made = new List<SceneObject>();
        AISpawner spawner = null!;
        var s = StationScene.Create(st => spawner = st.Spawner(helper: Employee(made)));
        s.Host.Step();

        spawner.SpawnHelperNPC();
        Assert.Equal(1, s.Scene.Prefs.GetInt("helperaicount", 0));
        // Changing the stored value between two hires shows that it is read again each time: the
        // second hire gives 5 + 1 = 6, where a remembered count would give 2.
        s.Scene.Prefs.SetInt("helperaicount", 5);
        spawner.SpawnHelperNPC();
        Assert.Equal(6, s.Scene.Prefs.GetInt("helperaicount", 0));
        Assert.Equal(2, made.Count);
        Assert.All(made, e => Assert.Equal(StreetPoint, e.Transform.Position));
    }

    [Fact]
    public void WithoutAnEmployeeTemplate_AHireIsStillCounted_AndNothingIsShown()
    {
        AISpawner spawner = null!;
        var prefs = new MemoryPrefs();
        prefs.SetInt("helperaicount", 1);
        var s = StationScene.Create(st => spawner = st.Spawner(), prefs);
        s.Host.Step();
        // One saved employee that could not be brought back makes one error line; the hire below
        // adds the second.
        Assert.Single(s.Scene.Log.CapturedTexts(LogLevel.Error));

        spawner.SpawnHelperNPC();
        Assert.Equal(2, prefs.GetInt("helperaicount", 0));
        Assert.Equal(2, s.Scene.Log.CapturedTexts(LogLevel.Error).Count());
    }

    [Fact]
    public void WithoutSpawnPoints_CharactersAppearAtTheSpawner_WithAnErrorLine()
    {
        AISpawner spawner = null!;
        var s = StationScene.Create(st =>
        {
            spawner = st.Spawner();
            // Emptied inside the callback, before any spawn; the spawner's own position then
            // stands in for the missing points.
            spawner.SpawnPoints = Array.Empty<Transform>();
        });
        var c = spawner.SpawnAI()!;
        AssertNear(spawner.Transform.Position, c.Transform.Position);
        Assert.Contains(s.Scene.Log.CapturedTexts(LogLevel.Error), t => t.Contains("no spawn points"));
    }

    [Fact]
    public void WithoutACustomerTemplate_AShelfStillTakesTheItem_AndQueuesNobody()
    {
        ItemSetter shelf = null!;
        var s = StationScene.Create(st =>
        {
            st.Spawner().AI = null;
            shelf = st.Shelf(2, 2, new Vector3(0f, 0f, 10f));
        });
        // Lets the shelf and the spawner run their first frames before an item arrives.
        s.RunFor(0.2f);
        s.Fill(shelf, 1);
        Assert.Equal(1, shelf.CurrentHolding);
        Assert.Empty(shelf._queue);
        Assert.NotEmpty(s.Scene.Log.CapturedTexts(LogLevel.Error));
        // Time passes after the failed spawn to show that no later step trips over the missing
        // customer.
        s.RunFor(2f);
        Assert.Equal(0, s.Scene.Log.Count("Exception Handled"));
    }
}
