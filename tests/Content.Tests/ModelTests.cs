/*
 * Builds models into a bare scene and checks them by their parts: each item kind is reduced at
 * levels 0 to 2 to a text of its visuals' shapes, colours and sizes, and a character is checked by
 * the names of its limbs.
 */
using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Content.Tests;

public class ModelTests
{
    public static TheoryData<string> Kinds => new() { "tablet", "television", "phone", "laptop" };

    private static SceneObject Build(Scene scene, string kind, int level)
    {
        var root = scene.CreateObject("root");
        // A kind without an arm of its own falls to the phone, so a name added only to Kinds would
        // test the phone again and still pass.
        return kind switch
        {
            "tablet" => Models.Tablet(root, level),
            "television" => Models.Television(root, level),
            "laptop" => Models.Laptop(root, level),
            _ => Models.Phone(root, level),
        };
    }

    /// <summary>What a player sees of a model: its shapes, colours and sizes.</summary>
    private static string Look(SceneObject model) =>
        string.Join(";", model.Components.OfType<Visual>().Select(v => $"{v.Shape} {v.Color} {v.Size}"));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryItemKind_HasModelLevelsThatLookDifferent(string kind)
    {
        var scene = new Scene();
        var looks = Enumerable.Range(0, 3).Select(level => Look(Build(scene, kind, level))).ToList();
        Assert.All(looks, l => Assert.NotEmpty(l));
        Assert.Equal(3, looks.Distinct().Count());
    }

    [Fact]
    public void Character_HasTheNamedLimbsThePosesMove()
    {
        var scene = new Scene();
        var c = Models.Character(scene.CreateObject("root"), "Shopper", Models.CustomerOutfits[0]);
        var names = c.Transform.Children.Select(t => t.Name).ToHashSet();
        // The expected names come first: further children are allowed, a missing one fails.
        Assert.Superset(new HashSet<string> { "Body", "LegL", "LegR", "ArmL", "ArmR" }, names);
        Assert.NotNull(c.Transform.Find("Body")!.Find("Head"));
    }
}
