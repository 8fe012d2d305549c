/*
 * Identifies achievements by number for AchieveManager's saved list and by member name for the
 * icons and text keys that AchieveData looks up, so both number and spelling matter.
 */
namespace Lanternfall.Game.Meta;

/// <summary>The achievements; the numbers are what the profile stores in "achieveFinish".</summary>
public enum AchieveType
{
    /// <summary>
    /// AchievePoolProfile lists entries by ascending value, so these numbers also set the display
    /// order.
    /// </summary>
    ACH_SURVIVE20 = 0,
    ACH_PACIFIST = 1,
    ACH_RECKLESS = 2,
    ACH_NIMBLE = 3,
    ACH_ON_THE_EDGE = 4,
    ACH_CATCH_THEM_ALL = 5,
    ACH_DARKNESS1 = 6,
    ACH_DARKNESS5 = 7,
    ACH_DARKNESS10 = 8,
    ACH_DARKNESS15 = 9,
    ACH_REVOLVER = 10,
    ACH_SHOTGUN = 11,
    ACH_CROSSBOW = 12,
    ACH_FLAME_CANNON = 13,
    ACH_SMGS = 14,
    ACH_BATGUN = 15,
    ACH_GRENADE_LAUNCHER = 16,
    ACH_SHANA = 17,
    ACH_DIAMOND = 18,
    ACH_HINA = 19,
    ACH_SCARLETT = 20,
    ACH_SPARK = 21,
    ACH_LILITH = 22,
    ACH_ABBY = 23,
    ACH_Luna = 24,
    ACH_MAGICBOW = 25,
    ACH_Yuki = 26,
}
