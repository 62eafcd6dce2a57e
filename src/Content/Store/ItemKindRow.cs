using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Store;

/// <summary>
/// One item kind of a store, all it takes to sell it: its models and prices by level, how its items
/// stack and lie, where its source and shelf stand, where its better models are bought, and what
/// the store's people do with it. A store's kinds are the rows of <see cref="StoreDefinition.Kinds"/>.
/// </summary>
public sealed record ItemKindRow
{
    /// <summary>The kind's number (<see cref="ItemKinds"/> for the fixed ones): its items, source, shelf and model spots carry it.</summary>
    public required int Id { get; init; }

    /// <summary>The kind's name on its stations ("Tablet" makes "Tablet Source", "Tablet Shelf").</summary>
    public required string Name { get; init; }

    /// <summary>The name of the kind's item template (the object every item is a clone of).</summary>
    public required string ItemName { get; init; }

    /// <summary>Sale price per model level; as many levels as prices.</summary>
    public required int[] Prices { get; init; }

    /// <summary>Model names by level, shown over the shelf and on the model spots.</summary>
    public required string[] ModelNames { get; init; }

    /// <summary>Stack step per item picked up (the same at every level).</summary>
    public required float Height { get; init; }

    /// <summary>Builds the kind's model of a level under the given object and answers it.</summary>
    public required Func<SceneObject, int, SceneObject> Model { get; init; }

    /// <summary>The colour of its pallet, shelf, rings and shelf label.</summary>
    public required Color Accent { get; init; }

    /// <summary>The hidden area its stations stand in, shown by a spot; null: the store has them from the start.</summary>
    public string? Area { get; init; }

    /// <summary>Where its source (a pallet the items are taken from) and its shelf stand.</summary>
    public required Vector3 SourceAt { get; init; }
    public required Vector3 ShelfAt { get; init; }

    /// <summary>Where its better models are bought (<see cref="ModelSpot"/>).</summary>
    public required Vector3 ModelSpotAt { get; init; }

    // How its items lie on the source's pallet: turned by a yaw, in every column or every other one
    // (a wide item), and a layer above the last by its height times the spacing.
    public float SourceYaw { get; init; }
    public int SourceColumnStride { get; init; } = 1;
    public float SourceLayerSpacing { get; init; } = 1f;

    /// <summary>How its items ride on a carried stack.</summary>
    public CarryPose CarryPose { get; init; }

    /// <summary>Whether the hired helpers stock its shelf.</summary>
    public bool HelpersStock { get; init; }

    /// <summary>Whether repair customers bring one of its items (it then plays its repair on the workbench).</summary>
    public bool BroughtForRepair { get; init; }

    /// <summary>The model spot's turning preview: the model tipped back by this many degrees (a handheld shows its screen), and its scale.</summary>
    public float? PreviewTilt { get; init; }
    public float PreviewScale { get; init; } = 1f;

    /// <summary>
    /// Where the store's own player stands to take from the source and to stock the shelf, from the
    /// station's place: a little further out than the source's ring (2.2) and on the shelf's ring.
    /// </summary>
    public Vector3 SourceApproach { get; init; } = new(0, 0, 2.4f);
    public Vector3 ShelfApproach { get; init; } = new(0, 0, -1.8f);

    public string SourceName => Name + " Source";
    public string ShelfName => Name + " Shelf";

    /// <summary>
    /// A spot that brings this kind's model <paramref name="level"/>, on the kind's model spot place,
    /// named after the model it brings. <paramref name="id"/> is its saved key.
    /// </summary>
    public StoreLayout.Spot ModelSpot(string id, int level, int price, params string[] reveals) =>
        new(id, price, ModelNames[level], StoreLayout.SpotKind.Model, "", ModelSpotAt, reveals) { Level = level, ItemKind = Id };
}
