using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Powerups;

/// <summary>
/// The battle's single source of powerup choices. On creation it resets every powerup of its two profiles (the
/// assets are shared, so this is what makes each run start at level 1); on its first frame it copies the main and
/// devil-deal pools. Draws are distinct; spare entries join only when too few regular entries are eligible. Only
/// level-up (and rune) choices are recorded as taken, so chest and devil-deal powerups never satisfy prerequisites.
/// </summary>
public class PowerupGenerator : Component
{
    private static readonly HostLocal<PowerupGenerator?> s_instance = new();

    public static PowerupGenerator? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    private static readonly HostLocal<bool> s_canReroll = new();

    /// <summary>The level-up menu offers its free reroll; set by the reroll passive.</summary>
    public static bool CanReroll { get => s_canReroll.Value; set => s_canReroll.Value = value; }

    public PowerupPoolProfile? profile;
    public PowerupPoolProfile? devilDealProfile;
    public List<Powerup> powerupPool = new();
    public List<Powerup> devilPool = new();
    public List<Powerup>? characterPool;
    public List<Powerup> takenPowerups = new();

    private bool _poolsCopied;

    /// <summary>Every application in order (name key and level applied), for the run summary.</summary>
    public readonly List<(string Key, int Level)> AppliedLog = new();

    private readonly Action<object?, object?> _onApplied;

    public PowerupGenerator() => _onApplied = (sender, _) =>
    {
        if (sender is Powerup p) AppliedLog.Add((p.nameStringID.key, p.PowerupLevel - 1));
    };

    protected override void Awake()
    {
        // A generator left over from another host or scene is stale, not a rival.
        if (Instance is not null && Instance && Instance != this && Instance.GameObject.Scene == GameObject.Scene && Instance.GameObject.ActiveInHierarchy)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        CanReroll = false;
        profile ??= PowerupCatalog.MainPool;
        devilDealProfile ??= PowerupCatalog.DevilPool;
        foreach (var p in profile.powerupPool) p.ClearData();
        foreach (var p in devilDealProfile.powerupPool) p.ClearData();
        NotificationCenter.instance.AddObserver(_onApplied, Powerup.AppliedNotifcation);
        RunReport.Collecting += PowerupRunReport.Collect;
    }

    protected override void Start() => CopyPools();

    /// <summary>Copies the pools if the first frame has not yet done so (choices asked for at once still work).</summary>
    public void CopyPools()
    {
        if (_poolsCopied) return;
        _poolsCopied = true;
        powerupPool = new List<Powerup>(profile?.powerupPool ?? new());
        devilPool = new List<Powerup>(devilDealProfile?.powerupPool ?? new());
        takenPowerups = new List<Powerup>();
    }

    protected override void OnDestroy()
    {
        NotificationCenter.instance.RemoveObserver(_onApplied, Powerup.AppliedNotifcation);
        RunReport.Collecting -= PowerupRunReport.Collect;
        if (Instance == this) Instance = null;
    }

    public void SetCharacterPowerupPool(PowerupPoolProfile? characterExclusiveProfile)
    {
        if (characterExclusiveProfile is null)
        {
            characterPool = null;
            return;
        }
        characterPool = new List<Powerup>(characterExclusiveProfile.powerupPool);
        foreach (var p in characterPool) p.ClearData();
    }

    public bool IsOnTriple => TripleNextPowerup.Instance is { } t && t && t.lvUp > 0;

    public bool PrereqsMet(Powerup powerup)
    {
        bool triple = IsOnTriple;
        if (triple && !powerup.enableTriple) return false;
        if (triple && powerup.PowerupLevel + TripleNextPowerup.Instance!.lvUp > powerup.effectLv && !powerup.BreakTheLevelCap) return false;
        if (powerup.prereqs.Count == 0) return true;
        if (powerup.anyPrereqFulfill)
        {
            foreach (var p in powerup.prereqs)
                if (takenPowerups.Contains(p)) return true;
            return false;
        }
        foreach (var p in powerup.prereqs)
            if (!takenPowerups.Contains(p)) return false;
        return true;
    }

    public int MeetConditionsCount()
    {
        CopyPools();
        int n = 0;
        foreach (var p in powerupPool)
            if (!p.isSpare && PrereqsMet(p)) n++;
        return n;
    }

    public List<Powerup> GetRandom(int num) => GetRandom(num, powerupPool);

    // Kept between draws: a menu opens in a frame of play.
    private readonly HashSet<Powerup> _seen = new();

    /// <summary><paramref name="num"/> distinct eligible powerups of <paramref name="pool"/>, in draw order. When the
    /// pool cannot give that many (the data should never let it happen) the list is shorter rather than endless.</summary>
    public List<Powerup> GetRandom(int num, List<Powerup> pool)
    {
        CopyPools();
        var result = new List<Powerup>(num);
        int count = MeetConditionsCount();
        bool sparesAllowed = count < num;
        int available = 0;
        var seen = _seen;
        seen.Clear();
        foreach (var p in pool)
            if (seen.Add(p) && PrereqsMet(p) && (sparesAllowed || !p.isSpare)) available++;
        int want = Math.Min(num, available);
        while (result.Count < want)
        {
            var candidate = pool[GameRandom.Range(0, pool.Count)];
            if (result.Contains(candidate) || !PrereqsMet(candidate) || (candidate.isSpare && !sparesAllowed)) continue;
            result.Add(candidate);
        }
        return result;
    }

    public List<Powerup> GetRandomCharacterProfile(int num)
    {
        if (characterPool is null || characterPool.Count < num) return GetRandom(num, powerupPool);
        return GetRandom(num, characterPool);
    }

    public List<Powerup> GetRandomDevilProfile(int num)
    {
        CopyPools();
        return devilPool.Count < num ? GetRandom(num, powerupPool) : GetRandom(num, devilPool);
    }

    public void AddToPool(List<Powerup> powerups)
    {
        CopyPools();
        powerupPool.AddRange(powerups);
    }

    public void RemoveFromPool(Powerup powerup)
    {
        CopyPools();
        if (!takenPowerups.Contains(powerup)) takenPowerups.Add(powerup);
        if (powerup.IsMax) powerupPool.RemoveAll(p => p == powerup);
    }

    public void RemoveFromCharacterPool(Powerup powerup)
    {
        if (characterPool is not null && powerup.IsMax) characterPool.RemoveAll(p => p == powerup);
    }

    public void RemoveFromDevilPool(Powerup powerup)
    {
        CopyPools();
        if (powerup.IsMax) devilPool.RemoveAll(p => p == powerup);
    }
}
