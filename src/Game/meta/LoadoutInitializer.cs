using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI.Effects;

namespace Lanternfall.Game.Meta;

/// <summary>
/// Turns the loadout into the battle's player, once, when the battle scene starts: the last-used character and
/// gun are saved, the character gives the player its animations, maximum HP, base values, passive and exclusive
/// chest powerups, the gun is loaded, and a lent character or gun makes the run a trial (using the loan up).
/// </summary>
public class LoadoutInitializer : Component
{
    public PlayerController? player;
    public Animator? playerAnimator;
    public Health? playerHealth;
    public Gun? gun;
    public PowerupGenerator? powerupGenerator;

    /// <summary>The passive copied under the player, if the character has one.</summary>
    public GameObject? passiveObject;

    /// <summary>The player's wings; made under the player's sprite when none is given.</summary>
    public WingsSpriteFX? wings;

    /// <summary>The renderers showing the map background (the world's ground tiles).</summary>
    public readonly List<SpriteRenderer> mapBgRenderers = new();

    /// <summary>The wings skin the player wears this run, or none.</summary>
    public SkinBase? WingsSkin { get; private set; }

    /// <summary>The map background skin of this run, or none.</summary>
    public SkinBase? MapBgSkin { get; private set; }

    private bool _done;

    public bool Done => _done;

    /// <summary>
    /// Fills in what a run cannot start without: the last-used (or first usable) character and gun when the title
    /// flow chose none. Used before the player is built.
    /// </summary>
    public static void ResolveSelection(string? characterFallback, string? gunFallback)
    {
        if (Loadout.CharacterSelection is null)
        {
            var pool = CharacterPoolProfile.Default;
            Loadout.CharacterSelection = pool.Find(characterFallback)
                                         ?? (SaveSystem.IsLoaded ? pool.Get(SaveSystem.data.LastUseHero) : null)
                                         ?? pool.characterPool.FirstOrDefault();
        }
        if (Loadout.GunSelection is null)
        {
            Loadout.GunSelection = (string.IsNullOrEmpty(gunFallback) ? null : GunData.Load(gunFallback))
                                   ?? GunData.Load(GunData.AssetNames[0]);
        }
    }

    protected override void Start() => Initialize();

    public void Initialize()
    {
        if (_done) return;
        _done = true;
        var character = Loadout.CharacterSelection;
        var chosenGun = Loadout.GunSelection;

        if (character is not null) SaveSystem.SetLastUseHero(character.ID, true);
        if (chosenGun is not null) SaveSystem.SetLastUseGun(chosenGun.ID, true);

        if (character is not null)
        {
            if (playerAnimator is not null && character.animController is { } clips) playerAnimator.Controller = clips;
            if (playerHealth is not null)
            {
                playerHealth.maxHP = character.startHP;
                playerHealth.HP = character.startHP;
            }
            if (character.passivePrefab is { } passive && player is not null)
            {
                var root = player.Transform.Root;
                passiveObject = passive.Instantiate(root.Position, 0f, root);
                passiveObject.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            }
            if (player is not null) player.loadedCharacter = character.ToBaseValues();
            powerupGenerator?.SetCharacterPowerupPool(character.ExclusivePool());
        }

        if (gun is not null && chosenGun is not null && !ReferenceEquals(gun.gunData, chosenGun)) gun.LoadGun(chosenGun);

        Loadout.IsTrial = false;
        if (chosenGun is not null && chosenGun.ID == SaveSystem.OnTryUseGun)
        {
            Loadout.IsTrial = true;
            SaveSystem.OnTryUseGun = -1;
        }
        if (character is not null && character.ID == SaveSystem.OnTryUseHero)
        {
            Loadout.IsTrial = true;
            SaveSystem.OnTryUseHero = -1;
        }
        if (character is null) EngineLog.Warning("The battle starts without a chosen character");

        WingsSkin = SkinManager.Instance.GetWingsOnUsData();
        if (WingsSkin is not null && player is not null)
        {
            wings ??= MakeWings(player);
            wings.SetSkin(WingsSkin);
        }
        MapBgSkin = SkinManager.Instance.GetMapBgOnUseData();
        RunReport.Set("skins", SkinManager.Summary(gun?.gunData ?? chosenGun));
    }

    /// <summary>The map background skin's picture of <paramref name="map"/>'s ground on every background renderer
    /// (after the map's own look, so it wins); the map's own ground when the skin has no picture for it.</summary>
    public void ApplyMapBackground(Enemies.MapData map)
    {
        if (MapBgSkin?.MapSpriteFor(map.groundTile) is not { } sprite) return;
        foreach (var sr in mapBgRenderers)
        {
            if (sr is null || !sr) continue;
            sr.Sprite = sprite;
            sr.Color = Color32.White;
        }
    }

    private static WingsSpriteFX MakeWings(PlayerController player)
    {
        var body = player.Transform.Find("Sprite") ?? player.Transform;
        var go = new GameObject("Wings");
        go.Transform.SetParent(body, worldPositionStays: false);
        go.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.6f, 0f);
        var sr = go.AddComponent<SpriteRenderer>();
        var bodySr = body.GameObject.GetComponent<SpriteRenderer>();
        if (bodySr is not null)
        {
            sr.SortingLayer = bodySr.SortingLayer;
            sr.SortingOrder = bodySr.SortingOrder - 1;
        }
        // Sorted just behind the body whatever its height on screen.
        sr.SortOffsetY = -1.05f;
        var fx = go.AddComponent<WingsSpriteFX>();
        fx.spriteRenderer = sr;
        fx.secPerFrame = 0.12f;
        fx.loop = true;
        return fx;
    }
}
