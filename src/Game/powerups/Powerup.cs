using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Serialization;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.UI;
using Lanternfall.Game.UI.Art;

namespace Lanternfall.Game.Powerups;

/// <summary>Receives level tables: powerups, and effect components that take a stat table.</summary>
public interface IStatTableReceiver
{
    void UpdateStat(List<StatChangeLvUp> statChangeLvUps, int level);
}

/// <summary>A powerup's parameter and stat receiver.</summary>
public interface IPowerUp : IStatTableReceiver
{
    void UpdateParam(string key, object value);
}

/// <summary>An effect component that recomputes what depends on its tuned fields after each one is set.</summary>
public interface IParamReceiver
{
    void UpdateParam();
}

/// <summary>
/// An upgrade the player receives during a run, authored as data ("powerups/*.json", the "type" member names the
/// subclass). The asset is shared by every run: only <see cref="PowerupLevel"/> and <see cref="onCreateTemplate"/>
/// (plus a subclass's remembered totals) change, and <see cref="ClearData"/> resets them when a generator starts.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(StatPowerup), nameof(StatPowerup))]
[JsonDerivedType(typeof(DoubleBaseProjectilePowerup), nameof(DoubleBaseProjectilePowerup))]
[JsonDerivedType(typeof(TripleBaseAmmoPowerup), nameof(TripleBaseAmmoPowerup))]
[JsonDerivedType(typeof(XPUpPowerup), nameof(XPUpPowerup))]
[JsonDerivedType(typeof(ElementStatPowerup), nameof(ElementStatPowerup))]
[JsonDerivedType(typeof(ThunderDamageUp), nameof(ThunderDamageUp))]
[JsonDerivedType(typeof(CursePowerup), nameof(CursePowerup))]
[JsonDerivedType(typeof(BurnDamageUp), nameof(BurnDamageUp))]
[JsonDerivedType(typeof(VisionPowerup), nameof(VisionPowerup))]
[JsonDerivedType(typeof(AttachTemplatePowerup), nameof(AttachTemplatePowerup))]
[JsonDerivedType(typeof(BulletEnhanceSummonPowerup), nameof(BulletEnhanceSummonPowerup))]
[JsonDerivedType(typeof(ShooterSummonBuffPowerup), nameof(ShooterSummonBuffPowerup))]
[JsonDerivedType(typeof(HaloActivatePowerup), nameof(HaloActivatePowerup))]
[JsonDerivedType(typeof(HaloPiecePowereup), nameof(HaloPiecePowereup))]
[JsonDerivedType(typeof(PreventDamageCDRPowerup), nameof(PreventDamageCDRPowerup))]
[JsonDerivedType(typeof(ProjectileOnShootModPowerup), nameof(ProjectileOnShootModPowerup))]
[JsonDerivedType(typeof(AbbyAbilityHastenPowerup), nameof(AbbyAbilityHastenPowerup))]
[JsonDerivedType(typeof(SmashPowerup), nameof(SmashPowerup))]
[JsonDerivedType(typeof(FrenzyPowerup), nameof(FrenzyPowerup))]
[JsonDerivedType(typeof(AbyssalCallPowerup), nameof(AbyssalCallPowerup))]
[JsonDerivedType(typeof(AddToPUPoolPowerup), nameof(AddToPUPoolPowerup))]
[JsonDerivedType(typeof(AdrenalinePowerup), nameof(AdrenalinePowerup))]
public abstract class Powerup : IPowerUp
{
    public const string AppliedNotifcation = "Powerup.AppliedNotifcation";

    public const string HighlightFormat = "<color=#25FF14>{0}</color>";
    public const string ParamOpen = "<color=#F5D6C1>";
    public const string ColorClose = "</color>";
    public const string NegativeOpen = "<color=#fd5161>";

    /// <summary>The asset's name (file or entry name); references between assets use it.</summary>
    public string name = "";

    private Sprite? _icon;

    /// <summary>Drawn on first use from the name key, so every powerup has its own picture.</summary>
    [JsonIgnore]
    public Sprite icon
    {
        get => _icon ??= GameIcons.Get(IconKind.Powerup, string.IsNullOrEmpty(nameStringID.key) ? name : nameStringID.key);
        set => _icon = value;
    }

    public LocalizedString nameStringID;
    public LocalizedString descriptionStringID;
    public bool enableTriple = true;
    public bool BreakTheLevelCap = true;

    /// <summary>The level the next application applies; 1 means not yet taken.</summary>
    [JsonIgnore]
    public int PowerupLevel = 1;

    public bool isSpare;
    public bool isRepeatable;
    public ChooseData[] ChooseDatas = Array.Empty<ChooseData>();
    public int effectLv = 5;
    public bool anyPrereqFulfill;

    [JsonConverter(typeof(PowerupRefListConverter))]
    public List<Powerup> prereqs = new();

    /// <summary>The upgrade tree this powerup is drawn in; set when the trees are loaded.</summary>
    [JsonIgnore]
    public PowerupTreeUIData? powerupTreeUIData;

    public EffectTemplate? template;
    public Vector3 posOffset;

    [JsonIgnore]
    public GameObject? onCreateTemplate;

    public string componetname = "this";
    public string statEffectCom = "this";
    public List<PowerupParamData> PowerupParamDatas = new();
    public List<StatChangeLvUp> statChangeLevelup = new();

    public override string ToString() => name;

    // ---- levels and limits ----

    /// <summary>How often it can be taken on the selected map (limits of TwentyMode when none is selected).</summary>
    [JsonIgnore]
    public int OnSelectMaxLv => GetChooseCountlimit(SelectedMap.MapData?.nMapType ?? MapType.TwentyMode);

    public int GetChooseCountlimit(MapType nMapType)
    {
        int limit = 1;
        foreach (var c in ChooseDatas)
            if (c.mapType == nMapType) limit = c.limit;
        return limit;
    }

    [JsonIgnore]
    public bool IsMax => PowerupLevel > OnSelectMaxLv;

    /// <summary>0 for a tree's starting powerup, 2 for its final one or a powerup of no tree, 1 otherwise.</summary>
    [JsonIgnore]
    public int Stage
    {
        get
        {
            var tree = powerupTreeUIData;
            if (tree is null) return 2;
            if (tree.startingPowerup == this) return 0;
            if (tree.finalPowerup == this) return 2;
            return 1;
        }
    }

    [JsonIgnore]
    public string nameString
    {
        get
        {
            string n = nameStringID.Value;
            int m = OnSelectMaxLv;
            return m >= 2 ? n + " Lv." + Math.Min(m, PowerupLevel) : n;
        }
    }

    // ---- application ----

    /// <summary>Applies one level to the player's object and announces it.</summary>
    public void ApplyAndNotify(GameObject target)
    {
        object? paramTarget = IsSelf(componetname) ? this : FindComponent(CreateFromTemplate(target), componetname);
        ParseParam(paramTarget, PowerupLevel);
        object? statTarget = statEffectCom == "this" ? this : FindComponent(CreateFromTemplate(target), statEffectCom);
        ParseStat(statTarget, PowerupLevel);
        Apply(target);
        PowerupLevel += 1;
        NotificationCenter.instance.PostNotification(AppliedNotifcation, this, null);
    }

    private static bool IsSelf(string? componentName) => string.IsNullOrEmpty(componentName) || componentName == "this";

    protected abstract void Apply(GameObject target);

    /// <summary>The effect object under the player: made on the first call, reused by every later one.</summary>
    public GameObject? CreateFromTemplate(GameObject target)
    {
        if (template is null) return null;
        if (onCreateTemplate is not null && onCreateTemplate) return onCreateTemplate;
        var copy = template.Instantiate(target.Transform, posOffset);
        onCreateTemplate = copy;
        return copy;
    }

    /// <summary>The component of class <paramref name="className"/> on the object or below it.</summary>
    public static Component? FindComponent(GameObject? go, string className)
    {
        if (go is null) return null;
        var list = new List<Component>();
        go.GetComponentsInChildren(list, includeInactive: true);
        foreach (var c in list)
            if (c.GetType().Name == className) return c;
        return null;
    }

    public virtual void ParseParam(object? target, int applyLv)
    {
        if (target is null)
        {
            Log.GameWarning("ParseParam targete null");
            return;
        }
        if (PowerupParamDatas.Count == 0) return;
        var fields = FieldRegistry.For(target.GetType());
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in PowerupParamDatas)
        {
            if (!seen.Add(p.key) || p.value.Length == 0) continue;
            if (!fields.IsNumeric(p.key, out bool isFloat)) continue;
            string text = p.value[Math.Min(Math.Min(effectLv, applyLv), p.value.Length) - 1];
            object value;
            if (isFloat)
            {
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) continue;
                value = f;
            }
            else
            {
                if (!FieldRegistry.TryParse(typeof(int), text, out var i) || i is null) continue;
                value = i;
            }
            if (ReferenceEquals(target, this))
            {
                UpdateParam(p.key, value);
            }
            else
            {
                fields.TrySet(target, p.key, value);
                (target as IParamReceiver)?.UpdateParam();
            }
        }
    }

    public virtual void ParseStat(object? target, int applyLv)
    {
        if (target is null)
        {
            Log.GameWarning("ParseStat targete null");
            return;
        }
        if (statChangeLevelup.Count == 0 || target is not IStatTableReceiver receiver) return;
        receiver.UpdateStat(statChangeLevelup, PowerupLevel);
    }

    /// <summary>Sets the powerup's own field named <paramref name="key"/>; subclasses turn totals into increments.</summary>
    public virtual void UpdateParam(string key, object value) => FieldRegistry.For(GetType()).TrySet(this, key, value);

    public virtual void UpdateStat(List<StatChangeLvUp> statChangeLvUps, int level) { }

    public virtual void ClearData()
    {
        onCreateTemplate = null;
        PowerupLevel = 1;
    }

    // ---- texts ----

    // The text shown last and what it was made from: a card drawn again (every level-up and chest shows several) is
    // not built again, number by number, in the frame its menu opens.
    private string? _description;
    private (int Level, int Max, UI.LocalizationSystem.Language Language, string Positive, string Negative, string? Text) _descriptionKey;

    [JsonIgnore]
    public virtual string description
    {
        get
        {
            var key = (PowerupLevel, OnSelectMaxLv, UI.LocalizationSystem.language, UI.Options.GamePalette.PositiveOpen,
                UI.Options.GamePalette.NegativeOpen, (string?)descriptionStringID.Value);
            if (_description is not null && key == _descriptionKey) return _description;
            _descriptionKey = key;
            return _description = MakeDescription();
        }
    }

    private string MakeDescription()
    {
        {
            var tips = getParamDatasTips(PowerupLevel);
            string text = descriptionStringID.Value;
            if (tips.Count > 0)
            {
                try { text = string.Format(CultureInfo.InvariantCulture, text, tips.ToArray<object>()); }
                catch (FormatException) { Log.GameWarning($"Description of {name} does not fit its {tips.Count} parameter(s)"); }
            }
            return text + "<br>" + GetParamLevelupTips(PowerupLevel);
        }
    }

    /// <summary>One text per parameter: its values up to the map's limit, the current level's highlighted.</summary>
    public List<string> getParamDatasTips(int lv)
    {
        var result = new List<string>(PowerupParamDatas.Count);
        int m = OnSelectMaxLv;
        int reach = int.MaxValue;
        var sb = new StringBuilder();
        foreach (var p in PowerupParamDatas)
        {
            reach = Math.Min(reach, p.value.Length);
            int hl = Math.Min(Math.Max(1, Math.Min(lv, m)), reach);
            sb.Clear();
            sb.Append(ParamOpen).Append('(');
            int shown = Math.Min(m, p.value.Length);
            for (int i = 0; i < shown; i++)
            {
                if (i > 0) sb.Append('/');
                string v = ShowParamValue(p.value[i], p.NoPercent);
                if (i + 1 == hl) sb.Append(UI.Options.GamePalette.PositiveOpen).Append(v).Append(ColorClose);
                else sb.Append(v);
            }
            sb.Append(')').Append(ColorClose);
            result.Add(sb.ToString());
        }
        return result;
    }

    private static string ShowParamValue(string raw, bool noPercent)
    {
        if (noPercent || !raw.Contains('.')) return raw;
        if (!float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return raw;
        return (f * 100f).ToString("0.##", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>One line per stat table: its label and the totals up to the map's limit, the current level's highlighted.</summary>
    public string GetParamLevelupTips(int lv)
    {
        if (statChangeLevelup.Count == 0) return "";
        int m = OnSelectMaxLv;
        int hl = Math.Max(1, Math.Min(lv, m));
        var sb = new StringBuilder();
        foreach (var s in statChangeLevelup)
        {
            sb.Append(Loc.Get(StatLabels.Get(s.type))).Append('：');
            int shown = Math.Min(m, s.Length);
            for (int i = 0; i < shown; i++)
            {
                if (i > 0) sb.Append('/');
                float v = s.isFlatMod ? s.flatValue[i] : s.values[i];
                string num = s.isFlatMod ? ((int)v).ToString(CultureInfo.InvariantCulture)
                                         : MathF.Floor(v * 100f + 1e-3f).ToString(CultureInfo.InvariantCulture);
                string unit = s.isFlatMod ? "" : "%";
                bool highlight = i + 1 == hl;
                if (v > 0)
                {
                    if (highlight) sb.Append(UI.Options.GamePalette.PositiveOpen).Append('+').Append(num).Append(unit).Append(ColorClose);
                    else sb.Append('+').Append(num).Append(unit);
                }
                else if (v < 0)
                {
                    if (highlight) sb.Append(UI.Options.GamePalette.NegativeOpen).Append(num).Append(unit).Append(ColorClose);
                    else sb.Append(num).Append(unit);
                }
            }
            sb.Append("<br>");
        }
        return sb.ToString();
    }
}
