using Lanternfall.Engine.Core;
using Lanternfall.Game.Combat;

namespace Lanternfall.Game.Run.Replays;

/// <summary>
/// A fingerprint of the battle: every active object's name and position in scene order, the player's health, kills
/// and level. Two runs that agree on it every second played the same battle.
/// </summary>
public static class WorldHash
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static long Compute()
    {
        ulong h = Offset;
        var roots = SceneManager.ActiveScene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Add(ref h, roots[i].Transform);
        if (Health.PlayerHealth is { } hp) Mix(ref h, (uint)hp.HP);
        if (BattleStats.Instance is { } stats)
        {
            Mix(ref h, (uint)stats.Kills);
            Mix(ref h, (uint)stats.Level);
        }
        return unchecked((long)h);
    }

    private static void Add(ref ulong h, Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        foreach (char c in go.Name) Mix(ref h, c);
        var p = t.Position;
        Mix(ref h, BitConverter.SingleToUInt32Bits(p.X));
        Mix(ref h, BitConverter.SingleToUInt32Bits(p.Y));
        for (int i = 0; i < t.ChildCount; i++) Add(ref h, t.GetChild(i));
    }

    private static void Mix(ref ulong h, uint v)
    {
        h = unchecked((h ^ v) * Prime);
    }
}
