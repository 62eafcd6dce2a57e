using GizmoDepot.Game;

namespace GizmoDepot.Content;

/// <summary>Every tuning value of the store in one place: items, characters, stations, and the prices of its growth.</summary>
public static class Tuning
{
    // Item kinds.
    public const int Tablet = 0, Television = 1, Phone = 2;

    /// <summary>Sale price per model level, by kind.</summary>
    public static readonly int[][] Prices =
    [
        [10, 18, 30], // tablets
        [20, 35, 55], // televisions
        [15, 25, 40], // phones
    ];

    /// <summary>Stack step per item picked up, by kind (the same at every level).</summary>
    public static readonly float[] ItemHeights = [0.16f, 0.62f, 0.16f];

    /// <summary>Model names by level, shown over the shelves.</summary>
    public static readonly string[][] ModelNames =
    [
        ["Tab Lite", "Tab Air", "Tab Pro"],
        ["Tube TV", "Flat HD", "Ultra 4K"],
        ["Brick", "Slab", "Flagship"],
    ];

    // The player.
    public const float PlayerSpeed = 6f;
    public const int PlayerCapacity = 5;
    public const float TakingTime = 0.25f;
    public const float ThrowingTime = 0.2f;
    public const float StackTransition = 0.2f;

    // Customers.
    public const int CustomerCarry = 1;
    public const float CustomerSpeed = 3.6f;
    public const float CustomerStoppingDistance = 0.3f;
    /// <summary>
    /// Shoppers the store lets in per checkout: as many as a checkout's queue has places inside the
    /// room (3 apart from its head down to the back wall), so no queue runs out of the store.
    /// </summary>
    public const int ShoppersPerCheckout = 9;

    // Employees: slower than the player until their speed is bought; a trip carries what the source
    // hands out in the second after the take, so a take is quick enough for the bought capacities to show.
    public const float EmployeeSpeed = 4f;
    public const int EmployeeCapacity = 3;
    public const float EmployeeTakingTime = 0.12f;
    public const float EmployeeThrowingTime = 0.2f;

    // Repairs.
    public const float RepairTime = 3f;
    public const int RepairLine = 4;

    // Stations.
    public const int SourceRows = 2, SourceColumns = 4;
    /// <summary>
    /// Slots on a shelf: as many as the tallest stack the player can buy (<see cref="PlayerCapacitySteps"/>),
    /// in two rows of six, so an empty shelf always takes a whole stack of its kind and no item rides
    /// along into the next trip.
    /// </summary>
    public const int ShelfSlots = 12, ShelfRow = ShelfSlots / 2;
    public const float MarkerSwellPercent = 125f;
    public const float DeskCollectDistance = 2.6f;
    /// <summary>Seconds a checkout takes per customer, served by the player standing at it or by its cashier.</summary>
    public const float ServePeriod = 3f;
    public const int DeskCashObjects = 24;

    // ---- the store's growth --------------------------------------------------------------------
    //
    // Priced for a newcomer (the autopilot's newcomer pace, `bench economy MINUTES SEED --pace newcomer`):
    // the guide's path (TV corner to the first hire) is cheap and ends in about 11 minutes; after it every
    // purchase costs about 3 minutes of what the store then earns, so no wait for money is much longer
    // and the store is fully grown in about an hour and a half. The first cashier (750, on sale once the
    // staff room is bought) comes about 7 minutes after the guide and the second (1,600) about 8
    // minutes after the second checkout, so the player stands at a till for under 20 minutes of the
    // first hour; the autopilot buys the cheapest thing on offer, so raising one price can change the order.

    /// <summary>The price of each spot (by its id in <see cref="StoreLayout.Spots"/>).</summary>
    public static readonly IReadOnlyDictionary<string, int> SpotPrices = new Dictionary<string, int>
    {
        ["unlock.tv-area"] = 100,
        ["unlock.upgrades"] = 150,
        ["unlock.tablet-model-2"] = 420,
        ["unlock.checkout-2"] = 950,
        ["unlock.tv-model-2"] = 1350,
        ["unlock.east-wing"] = 350,
        ["unlock.tablet-model-3"] = 2150,
        ["unlock.phone-model-2"] = 2800,
        ["unlock.tv-model-3"] = 2800,
        ["unlock.phone-model-3"] = 3800,
        ["unlock.service-desk"] = 250,
        ["unlock.staff-zone"] = 300,
        ["unlock.technician"] = 4250,
        ["unlock.cashier"] = 620,
        ["unlock.service-desk-2"] = 5700,
        ["unlock.technician-2"] = 5800,
        ["unlock.cashier-2"] = 1600,
    };

    public static int SpotPrice(string id) => SpotPrices[id];

    /// <summary>
    /// What the guided first game pays as its steps complete (bills fly from its bar to the money): for
    /// the TVs shelved, the first upgrade, the phone wing, the first repair and the first helper. With
    /// the three starting piles (60 each) and the low prices of the guide's path they end it in about
    /// 11 minutes.
    /// </summary>
    public const int RewardTvsShelved = 40, RewardFirstUpgrade = 20, RewardWing = 100, RewardFirstRepair = 150, RewardFirstHelper = 150;

    // Upgrade tracks (steps in buying order: price, level).
    public static upgradeData[] Steps(params (int price, int level)[] steps) =>
        steps.Select(s => new upgradeData { price = s.price, level = s.level }).ToArray();

    public static upgradeData[] PlayerCapacitySteps() => Steps((150, 7), (1800, 9), (3250, 12));
    public static upgradeData[] PlayerSpeedSteps() => Steps((480, 7), (1400, 8), (3700, 9));
    public static upgradeData[] EmployeeCapacitySteps() => Steps((2450, 4), (5700, 6), (7000, 8));
    public static upgradeData[] EmployeeSpeedSteps() => Steps((3250, 5), (5700, 6), (7200, 7));
    /// <summary>One step per helper that can be hired; a step's level is the number of helpers it brings the staff to.</summary>
    public static upgradeData[] NewEmployeeSteps() => Steps((250, 1), (3700, 2), (5600, 3), (6900, 4), (7400, 5));
}
