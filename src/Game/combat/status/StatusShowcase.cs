using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;

namespace Lanternfall.Game.Combat;

/// <summary>
/// Screenshot aid of a battle started with "--status-show KIND": the player cannot be hurt and every fifth of a
/// second every monster in the light around the player is set burning (without damage), frozen or cursed, or a
/// handful of thunder strikes fall among them, so the whole crowd in view shows that status at once.
/// </summary>
public class StatusShowcase : Component
{
    private static readonly HostLocal<string> s_kind = new(() => "");

    /// <summary>"burn", "freeze", "curse" or "thunder"; empty: no showcase.</summary>
    public static string Kind { get => s_kind.Value; set => s_kind.Value = value; }

    [ProcessConstant("the fixed list of showcase kinds")]
    public static readonly string[] Kinds = { "burn", "freeze", "curse", "thunder" };

    public const float Interval = 0.2f;

    /// <summary>Monsters this close to the player (world units) are affected: those the light shows.</summary>
    public const float Radius = 6.5f;

    private float _timer = Interval;
    private bool _guarded;
    private readonly List<GameObject> _live = new();

    protected override void Update()
    {
        var player = PlayerController.Instance;
        if (!_guarded && player?.playerHealth is { } h)
        {
            h.isInvincible.Flip();
            _guarded = true;
        }
        _timer += Time.DeltaTime;
        if (_timer < Interval) return;
        _timer = 0f;
        var pool = ObjectPooler.SharedInstance;
        if (pool is null) return;
        _live.Clear();
        if (player is not null) pool.GetMonsterInRange(_live, Radius, player.Transform.Position2D);
        if (Kind == "thunder")
        {
            for (int i = 0; i < 4 && _live.Count > 0; i++)
                ThunderGenerator.SharedInstance?.GenerateAt(_live[Engine.Platform.GameRandom.Range(0, _live.Count)], 1);
            return;
        }
        foreach (var m in _live)
        {
            switch (Kind)
            {
                case "burn": BurnSystem.SharedInstance?.Burn(m, 0); break;
                case "freeze": FreezeSystem.SharedInstance?.Freeze(m, 3f); break;
                case "curse": CurseSystem.Instance?.Curse(m); break;
            }
        }
    }
}
