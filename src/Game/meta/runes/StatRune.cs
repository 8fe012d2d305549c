using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Meta;

/// <summary>Each change applied <see cref="Rune.level"/> times when attached, for the whole run.</summary>
public class StatRune : Rune
{
    public StatChange[] statChanges = Array.Empty<StatChange>();

    protected override void Init()
    {
        if (player is null) return;
        for (int l = 0; l < level; l++)
            foreach (var c in statChanges) ApplyStat(player, c, 1);
    }
}
