/*
 * Registers the effect templates, then puts the kill counter and the burn, freeze, curse and
 * thunder components on one new object, handing each effect component its template from the
 * catalogue.
 */
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Combat;

/// <summary>Builds the battle's four status systems and the kill count on one object, with their effect templates.</summary>
public static class StatusSystems
{
    public static GameObject Create()
    {
        // Has to come first, because the PrefabCatalog.Get calls below look up names that this
        // registers.
        StatusTemplates.RegisterAll();
        var go = new GameObject("StatusSystems");
        go.AddComponent<StatusKills>();
        go.AddComponent<BurnSystem>().burnTemplate = PrefabCatalog.Get(StatusTemplates.BurnFX);
        var freeze = go.AddComponent<FreezeSystem>();
        freeze.freezeTemplate = PrefabCatalog.Get(StatusTemplates.FreezeFX);
        freeze.largeFreezeTemplate = PrefabCatalog.Get(StatusTemplates.LargeFreezeFX);
        go.AddComponent<CurseSystem>().curseTemplate = PrefabCatalog.Get(StatusTemplates.CurseFX);
        go.AddComponent<ThunderGenerator>().thunderTemplate = PrefabCatalog.Get(StatusTemplates.Thunder);
        return go;
    }
}
