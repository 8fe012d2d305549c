using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Pickups;

/// <summary>
/// Base of gems and hearts: idle until its trigger touches the player's pickup collider, then it flies to that
/// collider over <see cref="ArrivedTime"/> seconds of game time (following it as it moves), is used in the frame it
/// arrives and returns to its pool.
/// </summary>
public abstract class Pickup : Component
{
    /// <summary>Sound effect name played on use; may be empty.</summary>
    public string? soundFX;

    public float ArrivedTime = 0.3f;
    public float _moveTime;
    public Vector3 _originPos;
    public Transform? _pickTarget;
    public Transform? m_transform;
    public TrailRenderer? _trailRenderer;

    public bool IsFlying => _pickTarget is not null;

    protected override void Awake()
    {
        m_transform = Transform;
        _trailRenderer = GetComponentInChildren<TrailRenderer>(includeInactive: true);
    }

    protected override void OnEnable() => Init();

    protected override void OnDisable() => _pickTarget = null;

    public virtual void UsePickup(GameObject pickupper) { }

    public virtual void Init()
    {
        if (_trailRenderer is not null) _trailRenderer.Enabled = false;
    }

    // The layer matrix lets only the player's pickup collider reach a pickup's trigger.
    protected override void OnTriggerEnter2D(Collider2D other) => TargetPick(other.GameObject);

    /// <summary>Starts (or restarts, from where it is) the flight to <paramref name="target"/>.</summary>
    public void TargetPick(GameObject target)
    {
        if (_trailRenderer is not null) _trailRenderer.Enabled = true;
        _moveTime = 0f;
        _pickTarget = target.Transform;
        _originPos = (m_transform ?? Transform).Position;
    }

    protected override void Update()
    {
        var target = _pickTarget;
        if (target is null) return;
        if (target.GameObject.IsDestroyed)
        {
            _pickTarget = null;
            return;
        }
        _moveTime += Time.DeltaTime;
        float k = ArrivedTime > 0f ? Math.Clamp(_moveTime / ArrivedTime, 0f, 1f) : 1f;
        var t = m_transform ?? Transform;
        t.Position = _originPos + (target.Position - _originPos) * k;
        if (_moveTime < ArrivedTime) return;
        UsePickup(target.GameObject);
        PickupSound.Play(soundFX, 0.6f);
        ReleaseSelf(GameObject);
        _pickTarget = null;
    }

    /// <summary>A collider of the player's body: tagged "Player", or an untagged part of an object tagged "Player"
    /// (the player keeps its body collider on a child).</summary>
    public static bool IsPlayerBody(Collider2D other)
    {
        var go = other.GameObject;
        if (go.Tag == "Player") return true;
        if (go.Tag == TagLayerUtil.PickupperTag) return false;
        var parent = go.Transform.Parent;
        return parent is not null && parent.GameObject.Tag == "Player";
    }

    internal static void ReleaseSelf(GameObject go)
    {
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null && !pool.IsDestroyed) pool.Release(go);
        else go.SetActive(false);
    }

    /// <summary>The <typeparamref name="T"/> of the hierarchy <paramref name="go"/> belongs to: on it or a parent
    /// first, else anywhere under its root.</summary>
    internal static T? FindInHierarchy<T>(GameObject go) where T : class
    {
        var found = go.GetComponentInParent<T>(includeInactive: true);
        if (found is not null) return found;
        var t = go.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject.GetComponentInChildren<T>(includeInactive: true);
    }
}
