using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Pickups;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Run;

/// <summary>
/// Counts what the score is made of while the run goes on (monster deaths with the death notification, the
/// powerups taken, a give-up) and turns it into the <see cref="Score"/> of the end screen.
/// </summary>
public class ScoreCalculator : Component
{
    private static readonly HostLocal<ScoreCalculator?> s_sharedInstance = new();

    public static ScoreCalculator? SharedInstance { get => s_sharedInstance.Value; set => s_sharedInstance.Value = value; }

    public const string GiveUpEvent = "Game.GiveUpEvent";

    /// <summary>Posted by every powerup application; the sender is the powerup.</summary>
    public const string PowerupAppliedNotification = "Powerup.AppliedNotifcation";

    private static readonly HostLocal<Func<object?, string?>> s_powerupNameKey = new(() => DefaultPowerupNameKey);

    /// <summary>The text key of an applied powerup's name (the sender of the powerup notification).</summary>
    public static Func<object?, string?> PowerupNameKey { get => s_powerupNameKey.Value; set => s_powerupNameKey.Value = value; }

    public static string? DefaultPowerupNameKey(object? sender) => (sender as Powerup)?.nameStringID.key;

    /// <summary>The analytics end-of-level report: (seconds, outcome −1/0/1, level, kills, powerup stems, total, map key).</summary>
    public static event Action<float, int, int, int, string, int, string>? LevelEnded { add => s_levelEnded.Value += value; remove => s_levelEnded.Value -= value; }

    private static readonly HostLocal<Action<float, int, int, int, string, int, string>?> s_levelEnded = new();

    public GameTimer? gameTimer;
    public PlayerXP? playerXP;

    /// <summary>Stems of the powerups taken, each followed by a comma; cleared when the end-of-level report is sent.</summary>
    public string PowerupListKeys = "";

    public int _enemiesKilled;

    /// <summary>The run was given up in the pause menu.</summary>
    public bool GiveUp;

    public int EnemiesKilled => _enemiesKilled;

    private Score? _final;

    /// <summary>True once the run's score is fixed (see <see cref="Freeze"/>).</summary>
    public bool IsFrozen => _final is not null;

    /// <summary>Fixes the score as it stands: bullets still in flight, gems still flying and the timer's last
    /// step no longer change it, so the points credited and the total shown are the same number.</summary>
    public Score Freeze() => _final ??= Compute();

    private readonly Action<object?, object?> _onDeath, _onPowerup, _onGiveUp;
    private bool _listening;

    public ScoreCalculator()
    {
        _onDeath = (_, _) => _enemiesKilled++;
        _onPowerup = (sender, _) =>
        {
            var key = PowerupNameKey(sender);
            if (string.IsNullOrEmpty(key)) return;
            PowerupListKeys += key.Replace("_name", ",", StringComparison.Ordinal);
        };
        _onGiveUp = (_, _) => GiveUp = true;
    }

    protected override void Awake()
    {
        SharedInstance = this;
        GiveUp = false;
    }

    protected override void Start()
    {
        var nc = NotificationCenter.instance;
        nc.AddObserver(_onDeath, Health.DeathEvent);
        nc.AddObserver(_onPowerup, PowerupAppliedNotification);
        nc.AddObserver(_onGiveUp, GiveUpEvent);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            var nc = NotificationCenter.instance;
            nc.RemoveObserver(_onDeath, Health.DeathEvent);
            nc.RemoveObserver(_onPowerup, PowerupAppliedNotification);
            nc.RemoveObserver(_onGiveUp, GiveUpEvent);
            _listening = false;
        }
        if (SharedInstance == this) SharedInstance = null;
    }

    private GameTimer? Timer => gameTimer ??= GameTimer.SharedInstance;

    /// <summary>The player's level: experience when the scene has it, else the run figures.</summary>
    public int PlayerLevel
    {
        get
        {
            playerXP ??= FindObjectOfType<PlayerXP>();
            if (playerXP is not null && playerXP) return playerXP.level;
            return BattleStats.Instance?.Level ?? 1;
        }
    }

    /// <param name="result">1 survived, 0 died.</param>
    /// <param name="sendEvent">Send the end-of-level report (once, as the end screen opens).</param>
    public Score GetScore(int result, bool sendEvent)
    {
        var score = _final ?? Compute();
        if (sendEvent)
        {
            float seconds = Timer?.timer ?? 0f;
            int level = score.levelsEarned + 1;
            int kills = score.enemiesKilled;
            int outcome = GiveUp ? -1 : result;
            string mapKey = MapInitializer.ResolveMap().nameStringID.key ?? "";
            Log.GameLog($"level end: {seconds:0.0}s outcome {outcome} level {level} kills {kills} total {score.totalScore} map {mapKey} powerups {PowerupListKeys}");
            s_levelEnded.Value?.Invoke(seconds, outcome, level, kills, PowerupListKeys, score.totalScore, mapKey);
            PowerupListKeys = "";
        }
        return score;
    }

    private Score Compute()
    {
        var timer = Timer;
        float seconds = timer?.timer ?? 0f;
        int level = PlayerLevel;
        var score = new Score
        {
            timeSurvivedString = timer?.TimeToString() ?? "00:00",
            timeSurvivedScore = (int)MathF.Ceiling(seconds),
            enemiesKilled = _enemiesKilled,
            enemiesKilledScore = _enemiesKilled,
            levelsEarned = level - 1,
            levelsEarnedScore = 100 * level - 100,
        };
        score.difficultyScore = Score.DifficultyScore(score.timeSurvivedScore, _enemiesKilled, Loadout.difficultyLevel);
        return score;
    }

    public Score GetScore(bool survived, bool sendEvent) => GetScore(survived ? 1 : 0, sendEvent);
}
