using System.Text.Json.Serialization;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Meta;

/// <summary>
/// A rune as authored (ids above 300): the effect object copied onto the player at run start, its highest level and
/// the price of each level (entry L buys level L + 1). Its level is the saved one, or the maximum during the
/// full-level trial.
/// </summary>
public sealed class RuneData : BaseStaticData
{
    /// <summary>The rune's object: a <see cref="Rune"/> component with its fields.</summary>
    public EffectTemplate? runeTemplate;

    public int maxLevel = 5;

    /// <summary>The per-level figures of the description's placeholders, shown at the current level (level 1 while
    /// unlearned).</summary>
    public float[] descriptionPerLevel = Array.Empty<float>();

    /// <summary>Figures the placeholders start from (level 0), when they do not start at 0 (a cooldown, a kill count).</summary>
    public float[] descriptionBase = Array.Empty<float>();

    [JsonIgnore]
    public int level => SaveSystem.RunesInTrial ? maxLevel : Math.Min(maxLevel, SaveSystem.IsLoaded ? SaveSystem.GetRuneLv(ID) : 0);

    [JsonIgnore]
    public int costPerLevel => level < maxLevel && level < UnlockPrice.Length ? UnlockPrice[level] : 0;

    [JsonIgnore]
    public bool IsMax => level >= maxLevel;

    [JsonIgnore]
    public bool IsPointEnough => !IsMax && SaveSystem.Points >= costPerLevel;

    /// <summary>Points all levels cost together.</summary>
    [JsonIgnore]
    public int FullPrice
    {
        get
        {
            int sum = 0;
            for (int i = 0; i < maxLevel && i < UnlockPrice.Length; i++) sum += UnlockPrice[i];
            return sum;
        }
    }

    public Sprite Icon => GameIcons.Get(IconKind.Rune, string.IsNullOrEmpty(icon) ? name : icon);

    /// <summary>The description with the figures of level <paramref name="atLevel"/> (whole numbers; fractions as percents).</summary>
    public string DescriptionAt(int atLevel)
    {
        string key = descriptionStringID.key ?? "";
        if (key.Length == 0) return "";
        if (descriptionPerLevel.Length == 0) return Loc.Get(key);
        var args = new object[descriptionPerLevel.Length];
        int l = Math.Max(1, atLevel);
        for (int i = 0; i < args.Length; i++)
        {
            float v = (i < descriptionBase.Length ? descriptionBase[i] : 0f) + descriptionPerLevel[i] * l;
            args[i] = MathF.Round(v, 1).ToString(Loc.Culture);
        }
        return Loc.Format(key, args);
    }

    /// <summary>Copies the rune's object onto the player and attaches it at the rune's level.</summary>
    public Rune? Apply(PlayerController player)
    {
        if (runeTemplate is null)
        {
            Core.Log.GameError($"Rune {name} has no template");
            return null;
        }
        var go = runeTemplate.Instantiate(player.Transform, System.Numerics.Vector3.Zero);
        var rune = go.GetComponent<Rune>();
        if (rune is null)
        {
            Core.Log.GameError($"Rune {name}: its template has no rune component");
            Engine.Core.EngineObject.Destroy(go);
            return null;
        }
        int l = level;
        var all = new List<Rune>();
        go.GetComponents(all);
        foreach (var r in all) r.Attach(player, l);
        return rune;
    }
}
