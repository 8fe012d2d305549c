namespace Lanternfall.Game.Tests.Content;

/// <summary>
/// Names the content (or the scenes) use that no code provides yet, grouped by the issue that adds them. Each
/// issue removes its own entries as its work lands: the tests fail for a gap not listed here and for a listed gap
/// that has been filled, so this list only ever shrinks.
/// </summary>
internal static class KnownGaps
{
    /// <summary>Unresolved content names, as "kind name" (kinds as in <see cref="ContentNames"/>).</summary>
    public static readonly string[] Content =
    {
        // #16 runes and Darkness: the modifier of each Darkness level (the base, level 0, adds nothing).
        "difficulty-modifier BossCDRModifier",
        "difficulty-modifier BossDamageModifier",
        "difficulty-modifier BossHPModifier",
        "difficulty-modifier EliteDamageModifier",
        "difficulty-modifier EliteHPModifier",
        "difficulty-modifier EliteSpeedModifier",
        "difficulty-modifier EnemyDamageModifierAfterTime",
        "difficulty-modifier ReducePowerupChoicesModifier",
        "difficulty-modifier ReduceXPModifier",
        "difficulty-modifier SmallEnemyHPModifier",
        "difficulty-modifier SmallEnemySpawnModifier",
        "difficulty-modifier SmallEnemySpeedModifier",

        // #20 edition services: the SDK layer the start-up scene creates.
        "service SDKManager",
    };

    /// <summary>Seams absent at a scene's start (interface names), as the start-up check reports them.</summary>
    public static readonly string[] Seams =
    {
        // #16 runes.
        "IRuneApplier",

        // #18 the catalogue and achievement screens.

        // #20 edition services: support panel, rewards and coupons, the account gate.
        "ISupportPanel",
        "IRewardProvider",
        "ILoginPanel",
    };
}
