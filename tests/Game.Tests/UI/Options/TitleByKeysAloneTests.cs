/*
 * Plays through the title with taps on a scripted input device. PathTo searches the navigation
 * between controls for a shortest arrow sequence, Walk taps it and checks where the selection
 * landed, and the test confirms each stop with Enter and checks the state that follows. Walk needs
 * a current EventSystem, so the title bed must be loaded first.
 */
using Lanternfall.Engine.Input;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Tests.Title;
using Lanternfall.Game.UI.TitleScreen;

namespace Lanternfall.Game.Tests.UI.Options;

/// <summary>The title from the main menu to the start of a run with the keyboard alone.</summary>
public sealed class TitleByKeysAloneTests
{
    private static readonly (Key Key, Func<Selectable, Selectable?> Step)[] Arrows =
    {
        (Key.Up, s => s.FindSelectableOnUp()), (Key.Down, s => s.FindSelectableOnDown()),
        (Key.Left, s => s.FindSelectableOnLeft()), (Key.Right, s => s.FindSelectableOnRight()),
    };

    /// <summary>The arrow keys that lead from <paramref name="from"/> to <paramref name="to"/> (breadth first), or null.</summary>
    public static List<Key>? PathTo(Selectable from, Selectable to)
    {
        // Holds, for each control reached, the control before it and the key that led on from
        // there.
        var prev = new Dictionary<Selectable, (Selectable, Key)>();
        var queue = new Queue<Selectable>();
        queue.Enqueue(from);
        var seen = new HashSet<Selectable> { from };
        while (queue.Count > 0)
        {
            var s = queue.Dequeue();
            if (s == to)
            {
                var keys = new List<Key>();
                // The route is rebuilt from its end by inserting in front: with Right from A to B
                // and Down from B to C, Down goes in first, then Right before it. If both ends are
                // the same control, the list is empty.
                for (var at = to; at != from; at = prev[at].Item1) keys.Insert(0, prev[at].Item2);
                return keys;
            }
            // seen.Add is false for a control found earlier, so its first and shortest route is
            // kept and cycles in the navigation cannot run forever.
            foreach (var (key, step) in Arrows)
                if (step(s) is { } n && seen.Add(n))
                {
                    prev[n] = (s, key);
                    queue.Enqueue(n);
                }
        }
        return null;
    }

    internal static void Walk(TitleTestBed bed, ScriptedInputDevice input, Selectable target)
    {
        if (EventSystem.Current!.CurrentSelected is null)
        {
            // With nothing selected there is no starting point, so one arrow tap must first give
            // the EventSystem a selection.
            input.Tap(Key.Down);
            bed.Host.RunFrames(2);
        }
        var from = EventSystem.Current.CurrentSelected!.GetComponent<Selectable>()!;
        var path = PathTo(from, target);
        Assert.True(path is not null, $"{target.GameObject.Name} cannot be reached with the arrows from {from.GameObject.Name}");
        foreach (var k in path!)
        {
            input.Tap(k);
            bed.Host.RunFrames(2);
        }
        // The path was only predicted from the neighbour lookups; this proves that the real key
        // handling ended on the same control.
        Assert.Same(target.GameObject, EventSystem.Current.CurrentSelected);
    }

    [Fact]
    public void Enter_and_the_arrows_reach_the_battle()
    {
        using var bed = new TitleTestBed();
        var input = InputSystem.Current!.Scripted!;
        bed.Seconds(1.2);
        var c = bed.Controller;
        Walk(bed, input, c.startButton!);
        input.Tap(Key.Enter);
        bed.Seconds(0.6);
        Assert.IsType<LoadoutSelectState>(c.CurrentState);
        Walk(bed, input, c.loadoutPlayButton!);
        input.Tap(Key.Enter);
        bed.Seconds(0.6);
        Assert.IsType<ModeSelectState>(c.CurrentState);
        Walk(bed, input, c.modeSelectStartButton!);
        input.Tap(Key.Enter);
        bed.Seconds(0.6);
        // Without a second-life coupon the game asks first; the question has the selection, Enter goes on.
        if (Lanternfall.Game.UI.ConfirmController.Instance is { IsShown: true })
        {
            input.Tap(Key.Enter);
            bed.Seconds(0.3);
        }
        Assert.IsType<WaitToLoadIntoBattleState>(c.CurrentState);
    }
}
