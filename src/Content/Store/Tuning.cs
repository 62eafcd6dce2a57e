using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Store;

/// <summary>The game's tuning values: characters, stations, the guide's rewards and the upgrade tracks (a store's kinds and spots are on its <see cref="StoreDefinition"/>).</summary>
public static class Tuning
{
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

    // ---- the store's growth (the spots' prices are on the store's plan, StoreDefinition) ---------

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
