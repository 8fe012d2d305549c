using Lanternfall.Engine.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Run;

/// <summary>
/// The names this battle's content uses that nothing provides: the character's passive, the gun's model and bullet,
/// and the specials of the map's monsters. Each is "kind name (where)"; the battle goes on without them, so the
/// start-up check reports them with the missing seams.
/// </summary>
public static class BattleContentCheck
{
    public static List<string> Gaps(CharacterData? character, GunData? gun, MapData? map)
    {
        var gaps = new List<string>();
        if (character is not null && !string.IsNullOrEmpty(character.passiveTemplate) && !PrefabCatalog.TryGet(character.passiveTemplate, out _))
            gaps.Add($"passive {character.passiveTemplate} (character {character.name})");
        if (gun is not null)
        {
            if (!string.IsNullOrEmpty(gun.model) && !PrefabCatalog.TryGet(gun.model, out _)) gaps.Add($"template {gun.model} (gun {gun.name})");
            if (!string.IsNullOrEmpty(gun.bullet) && !PrefabCatalog.TryGet(gun.bullet, out _)) gaps.Add($"template {gun.bullet} (gun {gun.name})");
        }
        if (map is null) return gaps;
        var monsters = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var s in map.spawnSessions) monsters.UnionWith(SpawnSession.SplitKeys(s.objectPoolTag));
        foreach (var b in map.bossSpawns) monsters.Add(b.boss);
        monsters.UnionWith(SpawnSession.SplitKeys(map.endLessBossSpawn.objectPoolTag));
        foreach (var name in monsters)
        {
            var data = MonsterTemplates.Roster.FirstOrDefault(m => m.name == name);
            if (data is null) gaps.Add($"monster {name} (map {map.name})");
            else if (data.special is null && data.specialName.Length > 0 && !SpecialCatalog.TryGet(data.specialName, out _))
                gaps.Add($"special {data.specialName} (monster {name})");
        }
        return gaps;
    }

    /// <summary>The battle being built: the chosen loadout, and its map unless the stand-in horde plays.</summary>
    public static List<string> ForCurrentBattle()
        => Gaps(Loadout.CharacterSelection, Loadout.GunSelection, BattleSetup.UseTrainingHorde ? null : MapInitializer.ResolveMap());
}
