using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core.Seams;

namespace Lanternfall.Game.Powerups.Passives;

/// <summary>
/// Gathers the three halo pieces; a full set (one of each) is spent to drop a halo pickup just below the player,
/// whose collection opens the halo offer. <see cref="ActivateSprite"/> lights the halo over the head.
/// </summary>
public class ShanasHalo : Component, IShanasHalo
{
    public Prefab? haloTemplate;
    public GameObject? haloSpriteObj;
    public string? soundFX;

    /// <summary>Pieces held by index (1, 2, 3).</summary>
    public readonly Dictionary<int, int> pieces = new() { [1] = 0, [2] = 0, [3] = 0 };

    /// <summary>Halos dropped this run.</summary>
    public int Dropped { get; private set; }

    /// <summary>The last halo dropped, until it is collected.</summary>
    public GameObject? LastDrop { get; private set; }

    protected override void Start()
    {
        if (haloSpriteObj is not null && !Lit) haloSpriteObj.SetActive(false);
    }

    public bool Lit { get; private set; }

    public void CollectPiece(int index)
    {
        if (!pieces.ContainsKey(index))
        {
            Log.GameWarning($"ShanasHalo: no halo piece {index}");
            return;
        }
        pieces[index]++;
        if (pieces[1] <= 0 || pieces[2] <= 0 || pieces[3] <= 0) return;
        pieces[1]--;
        pieces[2]--;
        pieces[3]--;
        DropHalo();
    }

    public void DropHalo()
    {
        Dropped++;
        Pickups.Summons.SummonStats.CountHaloDrop();
        if (haloTemplate is null && PrefabCatalog.TryGet(Pickups.PickupTemplates.Halo, out var pickup)) haloTemplate = pickup;
        if (haloTemplate is not null)
        {
            var p = Transform.Position;
            LastDrop = haloTemplate.Instantiate(new Vector3(p.X, p.Y - 1.5f, p.Z), 0f, null);
        }
        WeaponSounds.Play(soundFX);
    }

    public void ActivateSprite()
    {
        Lit = true;
        haloSpriteObj?.SetActive(true);
        WeaponSounds.Play(soundFX);
    }
}
