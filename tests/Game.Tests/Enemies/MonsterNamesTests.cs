/*
 * Checks the monster roster against the localization keys: each roster name must be a key, and
 * equal counts catch keys without a monster.
 */
using Lanternfall.Game.Enemies;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.Enemies;

public sealed class MonsterNamesTests
{
    [Fact]
    public void Every_authored_monster_has_a_name_and_description_key()
    {
        var named = LocalizationKeys.MonsterAssets.ToHashSet();
        foreach (var monster in MonsterTemplates.Roster) Assert.Contains(monster.name, named);
        Assert.Equal(MonsterTemplates.Roster.Count, named.Count);
    }
}
