using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI.Effects;

/// <summary>
/// The hit flash: the sprite turns to its white silhouette (or a copy of it is shown on the overlay) for
/// <see cref="duration"/> seconds of play clock. A flash asked for while one runs changes nothing, so a crowd hit by
/// a stream of bullets blinks instead of staying white. The component is enabled only while a flash shows; the
/// flashes of a host end from one packed list of end times (<see cref="FlashCountdowns"/>), checked after every
/// component's Update, so a crowd of flashing monsters is not a crowd of calls.
/// </summary>
public class FlashSprite : Component, ISpriteFlasher
{
    /// <summary>The sprite to flash; the one on this object when left unset.</summary>
    public SpriteRenderer? baseSpt;

    /// <summary>An optional overlay that shows a copy of the sprite instead of swapping the base's material.</summary>
    public SpriteRenderer? sprite;

    public SpriteMaterial flashMaterial = SpriteMaterial.FlashWhite;

    public float duration = 0.08f;

    private readonly CDData _cd = new(-1);
    private SpriteMaterial _baseMaterial;
    private bool _showing;
    private FlashCountdowns? _list;
    private int _handle = -1;

    /// <summary>Flashes started (not counting the ones dropped during a running flash).</summary>
    public int FlashCount { get; private set; }

    public bool IsFlashing => _showing;

    protected override void Awake()
    {
        baseSpt ??= GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        _baseMaterial = baseSpt?.Material ?? SpriteMaterial.Default;
        Enabled = false;
    }

    public void Flash()
    {
        if (!FeedbackSettings.Flashes) return;
        Enabled = true;
        if (_cd.progress < 1f) return;
        _cd.Set((int)MathF.Floor(duration * 1000f));
        if (_list is { } l && l.Holds(this, _handle)) l.Data(_handle) = Countdown();
        FlashCount++;
        if (!GameObject.ActiveInHierarchy) return;
        if (sprite is null)
        {
            if (baseSpt is not null) baseSpt.Material = flashMaterial;
        }
        else
        {
            sprite.Sprite = baseSpt?.Sprite;
            sprite.FlipX = baseSpt?.FlipX ?? false;
            sprite.Enabled = true;
        }
        _showing = true;
    }

    protected override void OnEnable()
    {
        var list = PhaseLoops.Get<FlashCountdowns>();
        if (list.Holds(this, _handle)) return;
        _list = list;
        _handle = list.Add(this, Countdown());
    }

    private FlashCountdowns.Flash Countdown() => new() { Timed = _cd.len >= 0, EndTime = _cd.endTime, Follow = sprite is not null };

    /// <summary>A frame of a flash that has an overlay to keep in step with the sprite.</summary>
    internal void Tick()
    {
        // Follow the animation while the overlay shows.
        if (_showing && sprite is not null && baseSpt is not null) sprite.Sprite = baseSpt.Sprite;
        if (_cd.IsComplete) Enabled = false;
    }


    protected override void OnDisable()
    {
        Stop();
        _list?.Remove(this, ref _handle);
        _list = null;
        // Switched off with its object (a monster back in its pool) the flash is over: without this the component
        // came back enabled with no flash to end, and stayed scheduled until the next flash had run its course.
        Enabled = false;
    }

    private void Stop()
    {
        _cd.SetLenOnly(-1);
        if (!_showing) return;
        _showing = false;
        if (sprite is null)
        {
            if (baseSpt is not null) baseSpt.Material = _baseMaterial;
        }
        else sprite.Enabled = false;
    }
}

/// <summary>The running flashes of the host, in the order they were switched on: each ends (its component switched
/// off) on the first frame the play clock reaches its end time.</summary>
public sealed class FlashCountdowns : PhaseLoop<FlashSprite, FlashCountdowns.Flash>
{
    public struct Flash
    {
        /// <summary>Has a length (a flash switched on without one runs until switched off).</summary>
        public bool Timed;
        /// <summary>Needs its call every frame: an overlay copies the sprite's animation.</summary>
        public bool Follow;
        /// <summary>Play clock (ms) at which it ends.</summary>
        public int EndTime;
    }

    public override Phase Phase => Phase.Update;


    protected override void Walk()
    {
        int now = CDData.time;
        int pass = CurrentPass;
        int n = Length;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref At(i);
            if (e.Owner is null || e.Pass >= pass) continue;
            if (e.Data.Follow) Call(e.Owner, tick: true);
            else if (e.Data.Timed && now >= e.Data.EndTime) Call(e.Owner, tick: false);
        }
    }

    private static void Call(FlashSprite owner, bool tick)
    {
        try
        {
            if (tick) owner.Tick();
            else owner.Enabled = false;
        }
        catch (Exception ex)
        {
            Lanternfall.Engine.EngineLog.Exception(ex, owner.GameObject.Name);
        }
    }
}
