using System.Text.Json.Nodes;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core.Seams;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Player;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.Meta;

/// <summary>
/// The battle's rune step: when the map initialiser prepares a map that allows runes, every equipped rune above
/// level 0 is attached to the player in selection order; a full-level trial then ends, marks the run as a trial and
/// empties the selection (saved), so lent runes do not stay equipped. Registered as the battle's
/// <see cref="IRuneApplier"/> when it wakes.
/// </summary>
public class RuneApplier : Component, IRuneApplier
{
    public readonly List<Rune> Attached = new();

    protected override void Awake() => Seam<IRuneApplier>.Register(this);

    protected override void OnDestroy() => Seam<IRuneApplier>.Unregister(this);

    public void ApplyRunes(MapInitializer initializer, MapData map)
    {
        var player = initializer.player?.GetComponent<PlayerController>() ?? PlayerController.Instance;
        var report = new JsonArray();
        if (player is null || !SaveSystem.IsLoaded)
        {
            RunReport.Set("runes", report);
            return;
        }
        foreach (var rune in RuneBook.All) initializer.RuneDic[rune.ID] = rune;
        foreach (int id in SaveSystem.RuneOnSelectList.ToArray())
        {
            if (!initializer.RuneDic.TryGetValue(id, out var asset) || asset is not RuneData data) continue;
            int level = data.level;
            if (level <= 0) continue;
            var attached = data.Apply(player);
            if (attached is null) continue;
            Attached.Add(attached);
            report.Add(new JsonObject { ["id"] = id, ["name"] = data.name, ["level"] = level, ["rune"] = attached.GetType().Name });
        }
        bool trial = SaveSystem.RunesInTrial;
        if (trial)
        {
            Loadout.IsTrial = true;
            SaveSystem.RunesInTrial = false;
            SaveSystem.ClearRuneSelect(save: true);
        }
        RunReport.Set("runes", report);
        RunReport.Set("runesTrial", JsonValue.Create(trial));
    }
}
