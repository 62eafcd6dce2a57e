/*
 * Compares names in the game's assembly, read through reflection, with lists written out here. One
 * test admits just the listed lower-case names among the public types, one looks up each odd
 * member by its exact spelling, and one matches the constants of SaveKeys, names and values, with
 * a full table. Member spellings and key values are string literals, so a rename in the game's
 * code does not carry over to them and the test fails.
 */
using System.Reflection;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Game.Tests;

/// <summary>
/// The game's own names are fixed letter for letter, odd ones included: scenes bind to them, timers
/// call them by name, and saved progress is read under them. A new odd name has to be added here on
/// purpose, and an existing one cannot be tidied away by accident.
/// </summary>
public class FixedNamesTests
{
    /// <summary>The game's lower-case type names, chosen on purpose (some still to come).</summary>
    private static readonly HashSet<string> LowerCaseTypes =
    [
        "item", "box", "itemLevel", "upgradeData", "playerBorder", "buttonTween", "tutorial", "tutorialData",
    ];

    /// <summary>
    /// Works in one direction: a lower-case public type outside the set fails, while a name in the
    /// set that has no type yet passes.
    /// </summary>
    [Fact]
    public void EveryLowerCaseTypeName_IsOneTheGameChose()
    {
        // Exported types are the public ones, nested public types included, so a lower-case
        // internal type is not looked at.
        var lowerCase = typeof(GameManager).Assembly.GetExportedTypes()
            .Select(t => t.Name)
            .Where(n => char.IsLower(n[0]))
            .ToList();
        // Assert.All passes on an empty list; finding "item" first proves that the scan really
        // reached the game's types.
        Assert.Contains("item", lowerCase);
        Assert.All(lowerCase, n => Assert.True(LowerCaseTypes.Contains(n), $"lower-case type '{n}' is not one of the game's chosen names"));
    }

    /// <summary>
    /// Each row pairs a type with a member spelled as a plain string. With nameof a rename would
    /// update the row as well and the test would keep passing. The type matters too: a member moved
    /// to an unrelated class fails its row.
    /// </summary>
    public static TheoryData<Type, string> OddSpellings() => new()
    {
        { typeof(CarryMode), "ReOrieentation" },
        { typeof(CarryMode), "TransisitionSpeed" },
        { typeof(CarryMode), "CheckifiCanGiveOrTake" },
        { typeof(CarryMode), "VLxUpdate" },
        { typeof(ItemGetter), "RefeshPosition" },
        { typeof(ItemSetter), "checkifPlayerReacheditsDestination" },
        { typeof(MainDesk), "_receptionishAnim" },
        { typeof(MainDesk), "RegisterintoQueue" },
        { typeof(MainDesk), "firststanded" },
        { typeof(MainDesk), "CashdistanceToCollect" },
        { typeof(NPCAI), "DonTUseCoRoutine" },
        { typeof(NPCAI), "isAgentStandingwhereItShould" },
        { typeof(NPCAI), "GetApproxdistanceToReach" },
        { typeof(PlayerController), "MAxedObject" },
        { typeof(GameManager), "GetLevelBasedOnLevel" },
        { typeof(ServiceDesk), "queuStartsFrom" },
        { typeof(ServiceDesk), "GetStandindPos" },
        { typeof(ServiceDesk), "Enable_Automatic" },
        { typeof(NPCAI_repair), "RefreshPositon" },
        { typeof(NPCAI_repair), "GetMyIpad" },
        { typeof(NPCAI_Helper), "waitingCorotutine" },
        { typeof(NPCAI_Helper), "checkifEmpty" },
        { typeof(HelperAIRedirector), "REgister" },
        { typeof(Unlockable), "Zincrease" },
        { typeof(Unlockable), "increaseLvlId" },
        { typeof(Unlockable), "showCashAnim" },
        { typeof(Unlockable), "ReduceMoneyOnly" },
        { typeof(PlayerController), "cashGiveAnim" },
        { typeof(PlayerController), "C_CashAnim" },
        { typeof(CashPile), "reduceCash" },
        { typeof(CashPile), "cashDistanceToCollect" },
        { typeof(CanvasManager), "playerspeedincreaseBtn" },
        { typeof(CanvasManager), "increaseAIcarryCapacity" },
        { typeof(CanvasManager), "IncreaseHelperAISpeed" },
        { typeof(tutorial), "WillHideAtTutorialStart" },
        { typeof(tutorial), "willCollidersdisableAtStart" },
        { typeof(tutorial), "tutorialdata" },
        { typeof(tutorial), "Activatetutorial" },
        { typeof(tutorial), "toparrow" },
        { typeof(tutorial), "CashIconUI" },
        { typeof(tutorial), "STep" },
        { typeof(tutorial), "TryRegisterCallBack" },
        { typeof(tutorial), "keepCheckingStatus" },
        { typeof(tutorial), "checkAndRetrieveStatus" },
        { typeof(tutorial), "checkArrowDistance" },
        { typeof(tutorial), "removeBlock" },
        { typeof(tutorial), "ShowFinishTutText" },
        { typeof(tutorial), "PreCompleteFinishedSteps" },
        { typeof(tutorialData), "enableItemsatcallback" },
        { typeof(tutorialData), "nocallback" },
        { typeof(MultpleCallBackTracker), "activeForChecking" },
        { typeof(CommandType), "employeeSpeed" },
    };

    [Theory]
    [MemberData(nameof(OddSpellings))]
    public void TheOddSpellingsTheGameFixes_AreKept(Type type, string member)
    {
        // GetMember matches case exactly with these flags and gives an empty array when nothing
        // fits, so "Step" would not do for "STep". Fields, properties and methods count alike,
        // static or not, but a member that is made private or internal is no longer found.
        Assert.NotEmpty(type.GetMember(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static));
    }

    [Fact]
    public void TheSavedKeys_AreTheOnesEarlierSavesWereWrittenUnder()
    {
        // The left side uses nameof, so a constant can be renamed together with its row; the right
        // side is the stored text, which has to stay. SecondaryCurrency, for instance, is kept
        // under "secondaryCurrentcy", and correcting that spelling would leave amounts already
        // saved unread.
        var expected = new Dictionary<string, string>
        {
            [nameof(SaveKeys.MainCurrency)] = "MainCurrency",
            [nameof(SaveKeys.SecondaryCurrency)] = "secondaryCurrentcy",
            [nameof(SaveKeys.PlayerCapacityIndex)] = "playercapacityindex",
            [nameof(SaveKeys.PlayerSpeedIndex)] = "playerspeedindex",
            [nameof(SaveKeys.EmployeeCarryCapacityIndex)] = "employeecarrycapacityindex",
            [nameof(SaveKeys.EmployeeSpeedIndex)] = "employeespeedindex",
            [nameof(SaveKeys.NewEmployeeIndex)] = "newemployeeindex",
            [nameof(SaveKeys.HelperAICount)] = "helperaicount",
            [nameof(SaveKeys.TutorialStep)] = "tutStep",
            [nameof(SaveKeys.TutorialComplete)] = "TUTCOM",
            [nameof(SaveKeys.IsTutorial)] = "IsTutorial",
            [nameof(SaveKeys.TutorialRewardOwed)] = "tutReward",
            [nameof(SaveKeys.RemainingPriceSuffix)] = ".remaining",
            [nameof(SaveKeys.StatsPrefix)] = "stats.",
            [nameof(SaveKeys.Earned)] = "stats.earned",
            [nameof(SaveKeys.Spent)] = "stats.spent",
            [nameof(SaveKeys.SpentSpots)] = "stats.spent.spots",
            [nameof(SaveKeys.SpentUpgrades)] = "stats.spent.upgrades",
            [nameof(SaveKeys.SpentStaff)] = "stats.spent.staff",
            [nameof(SaveKeys.LastSeen)] = "stats.lastSeen",
            [nameof(SaveKeys.Played)] = "stats.played",
        };
        // Takes the public const fields alone, since IsLiteral is false for static readonly ones.
        // A const that is not a string would end the test at the cast with an
        // InvalidCastException.
        var actual = typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);
        // Dictionaries are compared by content, whatever the order. A constant added to SaveKeys
        // therefore fails until it has a row above; a removed one already stops the table from
        // compiling.
        Assert.Equal(expected, actual);
    }
}
