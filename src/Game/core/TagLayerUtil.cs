/*
 * Holds the tag names and layer numbers that contact code compares against, plus two bit masks for
 * bullet hits. Init registers the layer names with the engine and then copies each resulting
 * number into a property, so tests compare integers instead of looking names up. The static
 * constructor runs Init before the first use of a property or method, and a later call refreshes
 * them all. IsMonsterLayer and InMask then work on those stored values.
 */
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Core;

/// <summary>
/// Tag and physics-layer names that contact tests compare against. The layers are named in the engine's registry
/// in a fixed order ("Default" is 0), so their numbers are stable across runs; <see cref="Init"/> re-reads them
/// (the pooler calls it on creation) in case the registry was reset.
/// </summary>
public static class TagLayerUtil
{
    /// <summary>
    /// The tags are compile-time constants, copied into the code that uses them, so reading one
    /// does not run the static constructor or register any layer.
    /// </summary>
    public const string EnemyTag = "Enemy";
    public const string PickupTag = "Pickup";
    public const string FirepointTag = "Firepoint";
    public const string ScytheTag = "Scythe";
    public const string BulletTag = "Bullet";
    public const string HarmfulToPlayerTag = "HarmfulToPlayer";
    public const string PickupperTag = "Pickupper";
    public const string PlayerVisionTag = "PlayerVision";
    public const string PetsTag = "Pets";
    public const string LasersTag = "Lasers";
    public const string LasersWindupTag = "LasersWindup";
    public const string EProjectileTag = "EProjectile";
    public const string LensTag = "Lens";
    public const string EnemyChampionTag = "EnemyChampion";

    /// <summary>Every layer the game names, in registry order after "Default".</summary>
    [ProcessConstant("the game's fixed layer names")]
    public static readonly string[] LayerNames =
    {
        "FogOfWar",
        "VisibleInFog",
        "Player",
        "Bullet",
        "Monster",
        "Pick",
        "PlayerKnockback",
        "VisibleInFogMonster",
        "VisibleInFogMonsterBullet",
        "PlayerPick",
        "VisibleInFogBullet",
        "VisibleInFogBulletChange",
        "VisibleInFogPick",
        "VisibleInFogExplodeMonster",
        "Wall",
        "UI",
    };

    /// <summary>
    /// Written only by Init. A new layer needs its name in LayerNames, a property here and a lookup
    /// in Init; adding the name at the end of the list keeps the order of the existing ones.
    /// </summary>
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int FogOfWarLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int VisibleInFogLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int PlayerLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int BulletLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int MonsterLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int PickLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int PlayerKnockbackLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int VisibleInFogMonsterLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int VisibleInFogMonsterBulletLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int PlayerPickLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int VisibleInFogBulletLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int VisibleInFogBulletChangeLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int VisibleInFogPickLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int VisibleInFogExplodeMonsterLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int WallLayer { get; private set; }
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int UILayer { get; private set; }

    /// <summary>What player bullets react to: monsters and the bullet-changing fog layer.</summary>
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int bulletTriggerMask { get; private set; }

    /// <summary>
    /// A bit mask like bulletTriggerMask, to be passed to InMask and not compared with a layer
    /// number. It leaves out VisibleInFogBulletChange, so only the two monster layers match.
    /// </summary>
    [ProcessConstant("a layer number, fixed by the order of LayerNames")]
    public static int bulletTriggerMask_onlyEnemy { get; private set; }

    /// <summary>
    /// Field initialisers run before this body, so LayerNames is already filled when Init hands it
    /// to the registry. Being explicit, the constructor also guarantees that no property is read
    /// before Init has set it.
    /// </summary>
    static TagLayerUtil() => Init();

    /// <summary>Names the game's layers (existing names keep their numbers) and looks their numbers up.</summary>
    public static void Init()
    {
        // Has to come first: the lookups and masks below resolve names that this call puts in the
        // registry.
        Layers.Define(LayerNames);
        FogOfWarLayer = Layers.NameToLayer("FogOfWar");
        VisibleInFogLayer = Layers.NameToLayer("VisibleInFog");
        PlayerLayer = Layers.NameToLayer("Player");
        BulletLayer = Layers.NameToLayer("Bullet");
        MonsterLayer = Layers.NameToLayer("Monster");
        PickLayer = Layers.NameToLayer("Pick");
        PlayerKnockbackLayer = Layers.NameToLayer("PlayerKnockback");
        VisibleInFogMonsterLayer = Layers.NameToLayer("VisibleInFogMonster");
        VisibleInFogMonsterBulletLayer = Layers.NameToLayer("VisibleInFogMonsterBullet");
        PlayerPickLayer = Layers.NameToLayer("PlayerPick");
        VisibleInFogBulletLayer = Layers.NameToLayer("VisibleInFogBullet");
        VisibleInFogBulletChangeLayer = Layers.NameToLayer("VisibleInFogBulletChange");
        VisibleInFogPickLayer = Layers.NameToLayer("VisibleInFogPick");
        VisibleInFogExplodeMonsterLayer = Layers.NameToLayer("VisibleInFogExplodeMonster");
        WallLayer = Layers.NameToLayer("Wall");
        UILayer = Layers.NameToLayer("UI");
        // The masks are built from names, apart from the properties above, so renaming a layer
        // means changing LayerNames, its lookup and these strings together. A further monster
        // layer belongs in both masks and in IsMonsterLayer.
        bulletTriggerMask = Layers.GetMask("Monster", "VisibleInFogMonster", "VisibleInFogBulletChange");
        bulletTriggerMask_onlyEnemy = Layers.GetMask("Monster", "VisibleInFogMonster");
    }

    /// <summary>
    /// Monsters occupy two layers, so comparing with MonsterLayer alone would miss those on
    /// VisibleInFogMonster.
    /// </summary>
    public static bool IsMonsterLayer(int layer) => layer == MonsterLayer || layer == VisibleInFogMonsterLayer;

    /// <summary>
    /// Tests the layer's bit: for layer 5, 1 &lt;&lt; 5 is 32, so a mask of 32 + 256 matches and
    /// 256 alone does not. The range check is needed because C# uses only the low five bits of an
    /// int's shift count: layer 32 would otherwise test bit 0, and -1 would test bit 31. Comparing
    /// with != 0 rather than &gt; 0 keeps layer 31 working, as its bit makes the int negative.
    /// </summary>
    public static bool InMask(int layer, int mask) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
