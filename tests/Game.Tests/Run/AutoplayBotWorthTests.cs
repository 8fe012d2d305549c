using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Tests.Run;

public sealed class AutoplayBotWorthTests
{
    [Fact]
    public void Every_powerup_the_bot_values_by_name_exists()
    {
        var missing = AutoplayBotWorth.EffectWorth.Keys.Where(n => !PowerupCatalog.All.ContainsKey(n)).ToList();
        Assert.Empty(missing);
    }

    // A fresh revolver hero (five hearts, one bullet a shot): what a player would take first.
    [Theory]
    [InlineData("SplitShot", "SharpenedRounds")] // a second bullet doubles the damage; +15 % does not
    [InlineData("SharpenedRounds", "LanternOil")] // damage before a wider light
    [InlineData("HolyShield", "HighVelocity")] // a hit swallowed every half minute before faster bullets
    [InlineData("Vigor", "SlimProfile")] // a heart before a smaller body
    [InlineData("FrenzyOath", "GlassCannon")] // a deal that leaves two hearts is worse than one that takes one
    [InlineData("QuickTrigger", "HaloPieceDawn")] // a third of a blessing is worth less than a faster trigger
    public void The_bot_values_the_first_card_above_the_second(string better, string worse)
    {
        using var bed = new BattleTestBed(seed: 3, autoplay: false);
        var player = PlayerController.Instance!;
        float a = AutoplayBotWorth.Worth(player, Fresh(better));
        float b = AutoplayBotWorth.Worth(player, Fresh(worse));
        Assert.True(a > b, $"{better} {a:0.000} <= {worse} {b:0.000}");
    }

    [Fact]
    public void A_level_taken_is_counted_so_the_next_one_is_worth_less()
    {
        using var bed = new BattleTestBed(seed: 3, autoplay: false);
        var player = PlayerController.Instance!;
        var split = Fresh("SplitShot");
        float first = AutoplayBotWorth.Worth(player, split);
        try
        {
            split.ApplyAndNotify(player.GameObject);
            // The second bullet is had: a third adds less than the second did.
            float second = AutoplayBotWorth.Worth(player, split);
            Assert.InRange(second, 0.05f, first - 0.05f);
        }
        finally
        {
            // The catalogue's powerups are shared by every battle of the process.
            split.ClearData();
        }
    }

    private static Powerup Fresh(string name)
    {
        var p = PowerupCatalog.Get(name);
        Assert.NotNull(p);
        p!.ClearData();
        return p;
    }
}
