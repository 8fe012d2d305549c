using Lanternfall.Game.Enemies;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.Enemies;

public sealed class MonsterNamesTests
{
    [Fact]
    public void Every_authored_monster_has_a_name_and_description_key()
    {
        var named = LocalizationKeys.MonsterAssets.ToHashSet();
        foreach (var spec in MonsterTemplates.Roster) Assert.Contains(spec.name, named);
        Assert.Equal(MonsterTemplates.Roster.Count, named.Count);
    }
}
