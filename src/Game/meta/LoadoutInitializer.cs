using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.Save;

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
    }
}
