using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Enemies;

/// <summary>The ring of stones marking a boss fight around where the player stood; it crumbles after <see cref="lifetime"/> seconds of game time.</summary>
public class BossArena : Component
{
    public float lifetime = 30f;
    private float _age;

    protected override void OnEnable() => _age = 0f;

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age < lifetime) return;
        var pool = ObjectPooler.SharedInstance;
        if (pool is not null && !pool.IsDestroyed) pool.Release(GameObject);
        else GameObject.SetActive(false);
    }
}
