using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Game.Core;
using Lanternfall.Game.Pickups;

namespace Lanternfall.Game.Enemies;

/// <summary>
/// The ring marking a boss fight around where the player stood: a circle of stones on the ground and a glowing
/// band over the darkness, so its edge can be seen from anywhere in it. It rises over a second, pulses, and
/// crumbles after <see cref="lifetime"/> seconds of game time.
/// </summary>
public class BossArena : Component
{
    public const float Radius = 11f;
    public const int RingPoints = 73;

    public float lifetime = 30f;
    public LineRenderer? ring;
    public Color32 ringColor = new(255, 92, 64, 200);
    private float _age;

    public float Age => _age;

    protected override void OnEnable()
    {
        _age = 0f;
        Shade();
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= lifetime)
        {
            var pool = ObjectPooler.SharedInstance;
            if (pool is not null && !pool.IsDestroyed) pool.Release(GameObject);
            else GameObject.SetActive(false);
            return;
        }
        Shade();
    }

    // The ring's world points follow the arena (it is placed after it is taken from the pool).
    protected override void LateUpdate()
    {
        if (ring is null) return;
        var c = Transform.Position2D;
        for (int i = 0; i < RingPoints; i++)
        {
            float a = i * MathF.Tau / (RingPoints - 1);
            ring.SetPosition(i, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius);
        }
    }

    private void Shade()
    {
        if (ring is null) return;
        float rise = Math.Clamp(_age, 0f, 1f);
        float fall = Math.Clamp((lifetime - _age) / 1.5f, 0f, 1f);
        float pulse = 0.7f + 0.3f * MathF.Sin(_age * 3f);
        byte a = (byte)(ringColor.A * rise * fall * pulse);
        ring.StartColor = ring.EndColor = ringColor.WithAlpha(a);
        ring.WidthMultiplier = 1f + 0.25f * MathF.Sin(_age * 3f);
    }

    public static void Build(GameObject go)
    {
        var arena = go.AddComponent<BossArena>();
        const int stones = 36;
        for (int i = 0; i < stones; i++)
        {
            float a = i * MathF.Tau / stones;
            var stone = new GameObject("Stone");
            stone.Transform.SetParent(go.Transform, false);
            stone.Transform.LocalPosition = new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius, 0f);
            var sr = stone.AddComponent<SpriteRenderer>();
            sr.Sprite = PickupArt.Get("circle_8");
            sr.Color = new Color32(200, 120, 100, 230);
            sr.SortingLayer = SortingLayers.GroundDecal;
        }
        var band = new GameObject("Ring");
        band.Transform.SetParent(go.Transform, false);
        var line = band.AddComponent<LineRenderer>();
        line.PositionCount = RingPoints;
        line.StartWidth = line.EndWidth = 0.16f;
        line.SortingLayer = SpecialEffects.AboveDarkness - 1;
        arena.ring = line;
    }
}
