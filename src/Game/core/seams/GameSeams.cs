using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core.Seams;

/// <summary>
/// Every seam the game's systems reach each other through, with where it is needed. The scene start-up checks
/// (<see cref="SeamCheck"/>) report the absent ones; the content tests hold the list of gaps still open.
/// </summary>
public static class GameSeams
{
    [ProcessConstant("a table of code: the seam interfaces and their scopes")]
    public static readonly IReadOnlyList<SeamInfo> All = new[]
    {
        Singleton<IBurnSystem>(SeamScope.Battle, "BurnSystem"),
        Singleton<IFreezeSystem>(SeamScope.Battle, "FreezeSystem"),
        Singleton<ICurseSystem>(SeamScope.Battle, "CurseSystem"),
        Singleton<IRuneApplier>(SeamScope.Battle, "the rune code"),
        Singleton<ISupportPanel>(SeamScope.Battle, "the support panel of the end screen"),
        Singleton<IRewardProvider>(SeamScope.Battle, "the ad and coupon layer"),
        Singleton<IAchievementList>(SeamScope.Title, "the achievement list"),
        Singleton<IPowerupCatalogue>(SeamScope.Title, "the powerup catalogue"),
        Singleton<IThemePanel>(SeamScope.Title, "the theme panel"),
        Singleton<ISkinPanel>(SeamScope.Title, "the skin panel"),
        Singleton<ISupportPanel>(SeamScope.Title, "the support panel"),
        Singleton<IRewardProvider>(SeamScope.Title, "the ad and coupon layer"),
        Singleton<ILoginPanel>(SeamScope.GatedTitle, "the beta account gate"),
        Implemented<ISummon>("Summon"),
        Implemented<IShootingSummon>("ShootingSummon"),
        Implemented<IBulletEnhanceSummon>("BulletEnhanceSummon"),
        Implemented<IOrbital>("Orbital"),
        Implemented<IShadowClonePassive>("ShadowClonePassive"),
        Implemented<IShanasHalo>("ShanasHalo"),
        Implemented<IDumpAmmoPassive>("DumpAmmoPassive"),
        Implemented<IProjectileOnShoot>("ProjectileOnShoot"),
    };

    /// <summary>The seams of <paramref name="scope"/> absent now, in table order.</summary>
    public static List<SeamInfo> Missing(SeamScope scope)
    {
        var missing = new List<SeamInfo>();
        foreach (var s in All)
            if (s.Scope == scope && !s.IsPresent) missing.Add(s);
        return missing;
    }

    private static SeamInfo Singleton<T>(SeamScope scope, string by) where T : class
        => new(typeof(T), scope, by, static () => Seam<T>.IsPresent);

    private static SeamInfo Implemented<T>(string by) where T : class
        => new(typeof(T), SeamScope.Component, by, static () => ImplementedIn<T>.Value);

    /// <summary>Whether a concrete component class of the game implements <typeparamref name="T"/>; code, so
    /// computed once per process.</summary>
    private static class ImplementedIn<T>
    {
        [ProcessConstant("a fact about the compiled game assembly")]
        public static readonly bool Value = typeof(GameSeams).Assembly.GetTypes()
            .Any(t => !t.IsAbstract && typeof(T).IsAssignableFrom(t) && typeof(Component).IsAssignableFrom(t));
    }
}
