using GizmoDepot.Content.Store;
using GizmoDepot.Desktop.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Desktop.Tests.Hosting;

/// <summary>The host's side of going between the stores: a new scene of the other store on the same save, kept across a relaunch.</summary>
public class StoreSwitchTests
{
    /// <summary>
    /// Asked by the store on screen (its map), the session builds the other store in a scene of its
    /// own after the frame, with the same money; nothing is built when nothing was asked; the file
    /// holds the store on screen at once, so a launch after it (a crash included) comes back there.
    /// </summary>
    [Fact]
    public void AStoreAskedFor_IsBuiltAfterTheFrame_OnTheSameSave_AndALaunchComesBackInIt()
    {
        using var folder = new GameProcess.Folder();
        using (var prefs = SqlitePrefs.Open(folder.Path))
        {
            StoreLayout.MarkFullyGrown(prefs);
            prefs.SetInt(SaveKeys.MainCurrency, 777);
        }
        using (var session = Start(folder.Path))
        {
            var first = session.Scene;
            first.Step(1f / 60f);
            Assert.False(session.SwitchStoreIfAsked());
            Assert.Same(first, session.Scene);

            Assert.Null(StoreTravel.Of(first)!.Go(1));
            first.Step(1f / 60f);
            Assert.True(session.SwitchStoreIfAsked());
            var second = session.Scene;
            Assert.NotSame(first, second);
            Assert.Equal(1, new SqlitePrefsFile(folder.Path).ReadWithoutWriting()[SaveKeys.CurrentStore]);
            second.Step(1f / 60f);
            Assert.Same(StoreDefinition.Mall, StoreTravel.Of(second)!.Store.Definition);
            Assert.Equal(777, second.Get<GameManager>()!.cash);
            Assert.False(session.SwitchStoreIfAsked());
        }
        using (var again = Start(folder.Path))
        {
            again.Scene.Step(1f / 60f);
            Assert.Same(StoreDefinition.Mall, StoreTravel.Of(again.Scene)!.Store.Definition);
            Assert.Equal(0, again.ErrorLines);
        }
    }

    private static GameSession Start(string folder)
    {
        var session = GameSession.Start(new Options { DataDir = folder, Quiet = true }, s => StoreScene.Build(s), new StringWriter(), new StringWriter());
        Assert.NotNull(session);
        return session!;
    }
}
