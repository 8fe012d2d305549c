using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// Carried by the effect object of the powerup that grants a triple: the next powerup applied that allows it is
/// applied <see cref="lvUp"/> more times, inside its first application's notification, so the choice state's
/// removal sees the final level. Registers on its first frame, not inside the application that created it.
/// </summary>
public class TripleNextPowerup : Component
{
    private static readonly HostLocal<TripleNextPowerup?> s_instance = new();

    public static TripleNextPowerup? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    public PowerupGenerator? powerupGenerator;
    public int lvUp = 2;

    private Action<object?, object?>? _onApplied;
    private bool _applying;

    protected override void Start()
    {
        if (Instance is not null && Instance && Instance != this && Instance.GameObject.Scene == GameObject.Scene) Destroy(Instance.GameObject);
        Instance = this;
        powerupGenerator ??= PowerupGenerator.Instance;
        _onApplied = OnApplied;
        NotificationCenter.instance.AddObserver(_onApplied, Powerup.AppliedNotifcation);
    }

    private void OnApplied(object? sender, object? args)
    {
        if (_applying || lvUp <= 0 || sender is not Powerup p || !p.enableTriple) return;
        var player = Player.PlayerController.Instance;
        if (player is null) return;
        int times = lvUp;
        lvUp = 0;
        _applying = true;
        try
        {
            for (int i = 0; i < times; i++) p.ApplyAndNotify(player.GameObject);
        }
        finally
        {
            _applying = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_onApplied is not null) NotificationCenter.instance.RemoveObserver(_onApplied, Powerup.AppliedNotifcation);
        if (Instance == this) Instance = null;
    }
}
