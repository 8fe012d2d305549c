using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;
using Lanternfall.Game.Enemies;

namespace Lanternfall.Game.Pickups;

/// <summary>
/// The player's experience and level. A gain raises the level at most once; surplus experience stays and can
/// complete the next level at the next gain, so every level-up gets its own event (and its own menu).
/// The experience needed comes from a fixed three-band formula, or on endless maps from the map's curve.
/// </summary>
public class PlayerXP : Component
{
    public const string GMLvUpNotification = "GM_LvUp";

    /// <summary>The new experience after every gain.</summary>
    public event Action<float>? OnXPChanged;

    /// <summary>The experience needed for the next level, on creation and after every level-up.</summary>
    public event Action<float>? OnXPToLevelChanged;

    /// <summary>The new level, once per level-up. The run's combat state leaves and joins again around every menu:
    /// its listeners are kept in place (a C# event made a new delegate list each time), same order and rules.</summary>
    public event Action<int>? OnLevelChanged
    {
        add
        {
            if (value is not null) _onLevelChanged.Add(value);
        }
        remove
        {
            if (value is not null) _onLevelChanged.Remove(value, last: true);
        }
    }

    private Lanternfall.Engine.Core.ListenerList<Action<int>> _onLevelChanged;

    public StatMod xpMultiplier = new();

    public int level { get; set; } = 1;

    public float xp;

    /// <summary>The map played; its type decides the formula. Set before the object wakes, else the chosen map.</summary>
    public MapData? map;

    private Action<object?, object?>? _gmHandler;

    public float xpToLevel => XpToLevel(level, map);

    /// <summary>Experience needed to go from <paramref name="level"/> to the next.</summary>
    public static float XpToLevel(int level, MapData? map)
    {
        if (map is not null && map.nMapType == MapType.Endless && map.PlayerXpDataUp is { } curve)
        {
            curve.UpdateLv(level - 1);
            return MathF.Floor(curve.Value);
        }
        int n = level + 1;
        if (n <= 20) return 10 * n - 5;
        if (n <= 40) return 13 * n - 6;
        return 16 * n - 8;
    }

    protected override void Awake()
    {
        level = 1;
        xp = 0f;
        map ??= SelectedMap.MapData;
        if (map is not null && map.nMapType == MapType.Endless) map.PlayerXpDataUp?.Init();
        OnXPToLevelChanged?.Invoke(xpToLevel);
        _gmHandler = (_, _) => GainXP(xpToLevel + 1);
        NotificationCenter.instance.AddObserver(_gmHandler, GMLvUpNotification);
    }

    protected override void OnDestroy()
    {
        if (_gmHandler is not null) NotificationCenter.instance.RemoveObserver(_gmHandler, GMLvUpNotification);
    }

    public void GainXP(float amount)
    {
        xp += xpMultiplier.Modify(amount);
        float need = xpToLevel;
        if (xp > need)
        {
            xp -= need;
            level += 1;
            var (listeners, count) = _onLevelChanged.BeginRaise();
            try
            {
                for (int i = 0; i < count; i++) listeners[i](level);
            }
            finally
            {
                _onLevelChanged.EndRaise();
            }
            OnXPToLevelChanged?.Invoke(xpToLevel);
        }
        OnXPChanged?.Invoke(xp);
    }
}
