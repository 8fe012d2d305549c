using System.Collections;
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Tweening;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Pickups;

/// <summary>
/// A chest on the field, shown at the screen edge by a marker while out of view. The player walking onto it
/// announces it (the combat state opens the chest choice) and starts a fountain of gems on game time; when the
/// fountain is done the chest returns to its pool.
/// </summary>
public class ChestPickup : Component
{
    public const string ChestPickupEvent = "ChestPickup.ChestPickupEvent";

    public int amountOfXP = 10;

    /// <summary>Pool key of the fountain's gem.</summary>
    public string xpOPTag = "XPGemMedium";

    public SpriteRenderer? spriteRenderer;
    public Sprite? chestOpen;
    public Sprite? chestClosed;
    public string? xpSpawnSFX;
    public Coroutine? _fountain;
    public ChestMark? ChestMark;

    public bool IsOpening => _fountain is not null;

    protected override void OnEnable()
    {
        StopFountain();
        if (spriteRenderer is not null && chestClosed is not null) spriteRenderer.Sprite = chestClosed;
        ChestMark = TakeMarker(Transform, 0);
    }

    protected override void OnDisable()
    {
        StopFountain();
        ReleaseMarker(ChestMark);
        ChestMark = null;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Pickup.IsPlayerBody(other)) Touch();
    }

    /// <summary>The player reached the chest: announce it once and start the fountain.</summary>
    public void Touch()
    {
        if (_fountain is not null || !GameObject.ActiveInHierarchy) return;
        NotificationCenter.instance.PostNotification(ChestPickupEvent, this, null);
        if (!GameObject.ActiveInHierarchy) return;
        _fountain = StartCoroutine(Fountain());
    }

    private IEnumerator Fountain()
    {
        yield return new WaitForSeconds(0.1f);
        if (spriteRenderer is not null && chestOpen is not null) spriteRenderer.Sprite = chestOpen;
        var pool = ObjectPooler.SharedInstance;
        for (int i = 0; i < amountOfXP; i++)
        {
            var at = Transform.Position;
            var gem = pool?.GetPooledObject(xpOPTag, at);
            if (gem is not null)
            {
                if (!gem.ActiveSelf) gem.SetActive(true);
                var to = new Vector3(at.X + GameRandom.Range(-1f, 1f), at.Y + GameRandom.Range(-1f, 1f), 0f);
                Tween.Move(gem.Transform, to, 0.5f);
            }
            PickupSound.Play(xpSpawnSFX, 0.5f);
            yield return new WaitForSeconds(0.1f);
        }
        _fountain = null;
        Pickup.ReleaseSelf(GameObject);
    }

    private void StopFountain()
    {
        if (_fountain is null) return;
        StopCoroutine(_fountain);
        _fountain = null;
    }

    internal static ChestMark? TakeMarker(Transform target, int kind)
    {
        var pool = ObjectPooler.SharedInstance;
        var go = pool?.GetPooledObject(ChestMark.PoolKey, target.Position);
        var mark = go?.GetComponent<ChestMark>();
        mark?.SetTrget(target, kind);
        return mark;
    }

    internal static void ReleaseMarker(ChestMark? mark)
    {
        if (mark is null || mark.IsDestroyed) return;
        mark.Target = null;
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null && !pool.IsDestroyed) pool.Release(mark.GameObject);
        else mark.GameObject.SetActive(false);
    }
}
