/*
 * Passes gameplay reports on to SDKEventManager, which sends each as one event. Attach subscribes
 * the stored delegates and registers this object to receive button clicks, and Detach undoes
 * exactly that. The two belong in pairs, since the sources keep calling the delegates until Detach
 * runs.
 */
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI.Options;

namespace Lanternfall.Game.Services;

/// <summary>Turns the game's report hooks (coupon use, coins, level end, rune levels, button clicks) into analytics
/// events while the SDK layer lives.</summary>
internal sealed class AnalyticsHooks : IButtonClickReport
{
    /// <summary>
    /// Kept in fields so that Detach removes the same instances Attach added.
    /// </summary>
    private readonly Action<int, int, string> _coupon = static (change, type, destination) => SDKEventManager.OperatorCard(change, type, destination);
    private readonly Action<int, string> _coins = static (amount, source) => SDKEventManager.GainCoins(amount, source);
    private readonly Action<int, int> _rune = static (id, level) => SDKEventManager.UnlockTalent(id, level);
    /// <summary>
    /// The map moves to the front, and the difficulty is read from Loadout as the report arrives,
    /// because the report does not carry it.
    /// </summary>
    private readonly Action<float, int, int, int, string, int, string> _levelEnded = static (seconds, outcome, level, kills, skills, total, map)
        => SDKEventManager.EnterLevel(map, Loadout.difficultyLevel, seconds, outcome, level, kills, skills, total);

    public void Attach()
    {
        RebirthState.CouponUsed += _coupon;
        RunEndState.CoinGained += _coins;
        SaveSystem.RuneLevelReported += _rune;
        ScoreCalculator.LevelEnded += _levelEnded;
        Seam<IButtonClickReport>.Register(this);
    }

    public void Detach()
    {
        RebirthState.CouponUsed -= _coupon;
        RunEndState.CoinGained -= _coins;
        SaveSystem.RuneLevelReported -= _rune;
        ScoreCalculator.LevelEnded -= _levelEnded;
        Seam<IButtonClickReport>.Unregister(this);
    }

    public void ButtonClicked(string? buttonName) => SDKEventManager.ClickButton(buttonName ?? "");
}
