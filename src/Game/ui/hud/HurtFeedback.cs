using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Combat;
using Lanternfall.Game.UI.Effects;

namespace Lanternfall.Game.UI.Hud;

/// <summary>
/// How a hit on the player feels: a short camera shake and a red pulse around the screen's edge that fades on real
/// time; while the player is low on health the edge glows and breathes. Both follow the feedback options.
/// </summary>
public class HurtFeedback : Component
{
    public Health? playerHealth;
    public Image? edge;
    public ShortShake2D? shake;

    /// <summary>After-images of the player while a hit's invincibility lasts.</summary>
    public SpriteTrail? trail;
    public Color32 hurtColor = new(230, 30, 40);
    public Vector2 shakeStrength = new(0.12f, 0.12f);
    public float shakeRotation = 0.6f;

    /// <summary>Seconds the hurt pulse takes to fade.</summary>
    public float pulseSeconds = 0.4f;

    private float _pulse;
    private float _sinceHurt = float.MaxValue;
    private Health? _bound;
    private readonly Action<int> _onHurt;

    public HurtFeedback() => _onHurt = _ => OnHurt();

    /// <summary>Low health: alive and at no more than a quarter of the maximum (at least 1 HP).</summary>
    public bool LowHealth => playerHealth is { } h && h.HP > 0 && h.HP <= Math.Max(1, (int)MathF.Ceiling(h.maxHP * 0.25f)) && h.maxHP > 1;

    public int HurtCount { get; private set; }

    public float EdgeAlpha { get; private set; }

    protected override void Start() => Bind(playerHealth);

    public void Bind(Health? health)
    {
        if (_bound is not null) _bound.onHurt -= _onHurt;
        playerHealth = _bound = health;
        if (health is not null) health.onHurt += _onHurt;
    }

    protected override void OnDestroy()
    {
        if (_bound is not null) _bound.onHurt -= _onHurt;
        _bound = null;
    }

    public void OnHurt()
    {
        HurtCount++;
        _pulse = 1f;
        _sinceHurt = 0f;
        if (shake is not null)
        {
            shake.positionStrength = shakeStrength;
            shake.rotationStrength = shakeRotation;
            shake.Shake();
        }
    }

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        if (_pulse > 0f) _pulse = Math.Max(0f, _pulse - dt / Math.Max(0.01f, pulseSeconds));
        float low = 0f;
        if (LowHealth)
        {
            float beat = 0.5f + 0.5f * MathF.Sin((float)Time.UnscaledTime * MathF.Tau * 1.1f);
            low = 0.28f + 0.22f * beat;
        }
        _sinceHurt += Time.DeltaTime;
        trail?.SetEnabled(_sinceHurt < Lanternfall.Game.Player.PlayerCollider.HitInvincibility && playerHealth is { isInvincible.Value: true, HP: > 0 });
        float a = Math.Max(_pulse * 0.85f, low) * FeedbackSettings.EdgeOpacity;
        EdgeAlpha = a;
        if (edge is null) return;
        bool show = a > 0.01f;
        if (edge.Enabled != show) edge.Enabled = show;
        if (show) edge.Color = hurtColor.WithAlpha((byte)(a * 255));
    }
}
