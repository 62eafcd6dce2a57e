namespace GizmoDepot.Game.Progression;

/// <summary>
/// The fixed keys of the saved progress. Cash piles and unlockables add keys named after their own
/// scene content; those share this namespace, so content names must stay clear of these.
/// </summary>
public static partial class SaveKeys
{
    /// <summary>The player's money.</summary>
    public const string MainCurrency = "MainCurrency";
    /// <summary>The second currency (stars).</summary>
    public const string SecondaryCurrency = "secondaryCurrentcy";
    /// <summary>Step in force of the player capacity track; -1 = none bought.</summary>
    public const string PlayerCapacityIndex = "playercapacityindex";
    /// <summary>Step in force of the player speed track.</summary>
    public const string PlayerSpeedIndex = "playerspeedindex";
    /// <summary>Step in force of the employee capacity track.</summary>
    public const string EmployeeCarryCapacityIndex = "employeecarrycapacityindex";
    /// <summary>Step in force of the employee speed track.</summary>
    public const string EmployeeSpeedIndex = "employeespeedindex";
    /// <summary>Last bought step of the hiring track.</summary>
    public const string NewEmployeeIndex = "newemployeeindex";
    /// <summary>Number of employees hired so far.</summary>
    public const string HelperAICount = "helperaicount";
    /// <summary>Index of the tutorial step to resume at.</summary>
    public const string TutorialStep = "tutStep";
    /// <summary>1 once the tutorial has been completed.</summary>
    public const string TutorialComplete = "TUTCOM";
    /// <summary>1 once a step that ends the guidance has completed.</summary>
    public const string IsTutorial = "IsTutorial";
    /// <summary>
    /// The tutorial step whose reward was earned but not yet credited (-1 or absent: none), so a
    /// relaunch in between pays it once.
    /// </summary>
    public const string TutorialRewardOwed = "tutReward";

    /// <summary>
    /// What the store's ledger is saved under: every key starts with this, which no fixed key, content
    /// name or setting may start with. Written with the money, in the same commit.
    /// </summary>
    public const string StatsPrefix = "stats.";
    /// <summary>Everything the store has been credited in its life (what the money actually rose by).</summary>
    public const string Earned = StatsPrefix + "earned";
    /// <summary>Everything the store has paid in its life: the sum of the three below.</summary>
    public const string Spent = StatsPrefix + "spent";
    /// <summary>Paid into spots (bought ones and the paid part of one half paid).</summary>
    public const string SpentSpots = StatsPrefix + "spent.spots";
    /// <summary>Paid for steps of the speed and stack tracks, the player's and the staff's.</summary>
    public const string SpentUpgrades = StatsPrefix + "spent.upgrades";
    /// <summary>Paid for hires.</summary>
    public const string SpentStaff = StatsPrefix + "spent.staff";

    /// <summary>The saved key of what was spent on <paramref name="what"/>.</summary>
    public static string SpentOn(Spending what) => what switch
    {
        Spending.Spots => SpentSpots,
        Spending.Upgrades => SpentUpgrades,
        _ => SpentStaff,
    };

    /// <summary>
    /// The key under which a partly paid unlockable keeps its remaining price, derived from its own
    /// key (which keeps the value 1 once it is bought), so money paid into a spot survives a restart.
    /// </summary>
    public static string RemainingPrice(string unlockableKey) => unlockableKey + RemainingPriceSuffix;

    /// <summary>What <see cref="RemainingPrice"/> adds to an unlockable's key.</summary>
    public const string RemainingPriceSuffix = ".remaining";

    /// <summary>The saved key of the step index of one of the game's own tracks (<see cref="UpgradeTrack.Fixed"/>); a store's other tracks carry their key on their row.</summary>
    public static string? IndexKey(UpgradeDataEnum track) => UpgradeTrack.Find(UpgradeTrack.Fixed, track)?.SaveKey;
}
