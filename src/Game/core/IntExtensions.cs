using Lanternfall.Engine.Core;
namespace Lanternfall.Game.Core;

/// <summary>
/// The modifier pass: post an empty list, let observers append <see cref="ValueModifier"/>s, fold them in
/// <c>sortOrder</c> over the value. Runs once per hit, so the lists are reused (a stack, for passes started from
/// inside an observer); observers must not keep the list.
/// </summary>
public static class IntExtensions
{
    [ProcessConstant("spare scratch lists (main thread); each is cleared before it is handed out again")]
    private static readonly Stack<List<ValueModifier>> s_lists = new();

    /// <summary>Posts the bare list; returns the result floored (−10.5 gives −11).</summary>
    public static int NotifyModifiers(this int value, string notification, object? notifier)
    {
        var mods = Rent();
        try
        {
            NotificationCenter.instance.PostNotification(notification, notifier, mods);
            return (int)MathF.Floor(Fold(value, mods));
        }
        finally
        {
            Return(mods);
        }
    }

    /// <summary>Posts an <see cref="Info{T0,T1}"/> of the list and <paramref name="e"/>; returns the result rounded up.</summary>
    public static int NotifyModifiers<T>(this int value, string notification, object? notifier, T e)
    {
        var mods = Rent();
        try
        {
            NotificationCenter.instance.PostNotification(notification, notifier, new Info<List<ValueModifier>, T>(mods, e));
            return (int)MathF.Ceiling(Fold(value, mods));
        }
        finally
        {
            Return(mods);
        }
    }

    private static float Fold(int value, List<ValueModifier> mods)
    {
        SortByOrder(mods);
        float from = value;
        float to = from;
        for (int i = 0; i < mods.Count; i++) to = mods[i].Modify(from, to);
        return to;
    }

    // Insertion sort: the lists hold a handful of entries, it allocates nothing, and it keeps equal orders as added.
    private static void SortByOrder(List<ValueModifier> mods)
    {
        for (int i = 1; i < mods.Count; i++)
        {
            var m = mods[i];
            int j = i - 1;
            while (j >= 0 && mods[j].sortOrder > m.sortOrder)
            {
                mods[j + 1] = mods[j];
                j--;
            }
            mods[j + 1] = m;
        }
    }

    private static List<ValueModifier> Rent() => s_lists.Count > 0 ? s_lists.Pop() : new List<ValueModifier>(4);

    private static void Return(List<ValueModifier> list)
    {
        list.Clear();
        s_lists.Push(list);
    }
}
