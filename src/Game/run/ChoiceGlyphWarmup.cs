using Lanternfall.Engine.Core;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Run;

/// <summary>
/// Rasterizes, while the battle loads, the letters the powerup cards can show (every powerup's name and text in the
/// current language, at the cards' sizes), so the first level-up menu or devil deal does not make them in the
/// middle of a run; and reads the powerups' effect fields once, so the first pick does not build their readers.
/// Runs once, in the battle's first late update (a load frame).
/// </summary>
public sealed class ChoiceGlyphWarmup : Component
{
    protected override void LateUpdate()
    {
        Enabled = false;
        var gc = GameController.Instance;
        if (gc is null) return;
        var letters = new HashSet<char>();
        foreach (var p in PowerupCatalog.All.Values)
        {
            foreach (char c in p.nameString) letters.Add(c);
            foreach (char c in p.description) letters.Add(c);
            p.template?.WarmFieldReaders();
        }
        string all = new(letters.ToArray());
        foreach (var menu in new[] { gc.powerupMenu, gc.devilDealMenu, gc.singleSelectPowerupMenu })
        {
            if (menu is null) continue;
            foreach (var card in menu.SinglePowerSelects)
            {
                if (card.nameTMP is { } name)
                {
                    name.WarmCharacters = all;
                    name.WarmGlyphs();
                    name.WarmCharacters = null;
                }
                if (card.descTMP is { } desc)
                {
                    desc.WarmCharacters = all;
                    desc.WarmGlyphs();
                    desc.WarmCharacters = null;
                }
            }
        }
    }
}
