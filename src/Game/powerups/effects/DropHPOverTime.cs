using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>Drops a heart where this object is when it starts and every <see cref="timeToDrop"/> seconds after.</summary>
public class DropHPOverTime : CombatEffect
{
    public float timeToDrop = 60f;
    public Prefab? hpTemplate;

    private float _timer;

    protected override void OnNotified(object? sender, object? arg) { }

    protected override void Init()
    {
        RegisterTemplate(hpTemplate);
        Spawn(hpTemplate, Transform.Position);
    }

    protected override void Update()
    {
        if (timeToDrop <= 0f) return;
        _timer += Time.DeltaTime;
        if (_timer < timeToDrop) return;
        _timer -= timeToDrop;
        Spawn(hpTemplate, Transform.Position);
    }
}
