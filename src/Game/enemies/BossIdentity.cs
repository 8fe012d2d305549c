using Lanternfall.Engine.Core;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Enemies;

/// <summary>What a boss template tells the rest of the run about itself: its name (template and localised key),
/// its share of an endless map's boss hit points, and the specials it is expected to show.</summary>
public class BossIdentity : Component
{
    public string template = "";
    public float endlessHealthScale = 1f;

    /// <summary>The parts of its special (a sequence's entries, each once), in order.</summary>
    public readonly List<AISpecial> specials = new();

    public string NameKey => LocalizationKeys.MonsterName(template);

    protected override void Awake()
    {
        specials.Clear();
        GetComponent<AIComponent>()?.specialSO?.CollectParts(specials);
    }
}
