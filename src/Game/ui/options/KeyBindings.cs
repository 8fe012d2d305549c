using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.UI.Options;

/// <summary>Which of an action's bindings a remap row edits.</summary>
public enum BindingSlot
{
    /// <summary>The first keyboard or mouse binding.</summary>
    KeyboardMouse,

    /// <summary>The first gamepad binding.</summary>
    Gamepad,
}

/// <summary>One remappable control: an action of the player's map and, for the movement keys, the part (up, down,
/// left, right) of its first four-key composite.</summary>
public sealed record RemapEntry(string Action, string LabelKey, int CompositePart = -1);

/// <summary>
/// Remapping of the player's controls through the actions' stored bindings ("Input.PlayerMap.&lt;action&gt;"): read the
/// control a row shows, replace it, find the other actions that use the same control, and reset everything.
/// </summary>
public static class KeyBindings
{
    [ProcessConstant("a table of code: the remappable controls")]
    public static readonly IReadOnlyList<RemapEntry> Entries = new RemapEntry[]
    {
        new("Fire", OptionTexts.ActionFire),
        new("Reload", OptionTexts.ActionReload),
        new("Skill", OptionTexts.ActionSkill),
        new("Pause", OptionTexts.ActionPause),
        new("Move", OptionTexts.ActionMoveUp, 0),
        new("Move", OptionTexts.ActionMoveDown, 1),
        new("Move", OptionTexts.ActionMoveLeft, 2),
        new("Move", OptionTexts.ActionMoveRight, 3),
    };

    public static InputAction? Action(string name) => InputSystem.Current?.FindAction(GameInputMaps.PlayerMap + "/" + name);

    /// <summary>The path a row shows, or null when the action has none for that slot (the movement keys have no gamepad
    /// slot: the stick moves).</summary>
    public static string? Get(RemapEntry e, BindingSlot slot)
    {
        var action = Action(e.Action);
        if (action is null) return null;
        var paths = Split(action.BindingText);
        int i = Find(paths, e, slot);
        if (i < 0) return null;
        return e.CompositePart >= 0 ? CompositeParts(paths[i])[e.CompositePart] : paths[i];
    }

    /// <summary>Whether the row can be changed for <paramref name="slot"/>.</summary>
    public static bool CanRemap(RemapEntry e, BindingSlot slot) => !(e.CompositePart >= 0 && slot == BindingSlot.Gamepad);

    /// <summary>Replaces the row's control with <paramref name="path"/> (or adds it when the action had none for the
    /// slot) and stores the action's bindings. False when the action is missing or the path is refused.</summary>
    public static bool Set(RemapEntry e, BindingSlot slot, string path)
    {
        var action = Action(e.Action);
        if (action is null || !CanRemap(e, slot)) return false;
        var paths = Split(action.BindingText);
        int i = Find(paths, e, slot);
        if (e.CompositePart >= 0)
        {
            if (i < 0) return false;
            var parts = CompositeParts(paths[i]);
            parts[e.CompositePart] = path;
            paths[i] = "2DVector(" + string.Join(",", parts) + ")";
        }
        else if (i >= 0) paths[i] = path;
        else paths.Add(path);
        return action.SetBindings(string.Join(";", paths));
    }

    /// <summary>The rows other than <paramref name="e"/> whose controls include <paramref name="path"/>.</summary>
    public static List<RemapEntry> Conflicts(RemapEntry e, string path)
    {
        var found = new List<RemapEntry>();
        foreach (var other in Entries)
        {
            if (other == e) continue;
            var action = Action(other.Action);
            if (action is null) continue;
            var paths = Split(action.BindingText);
            bool uses = other.CompositePart >= 0
                ? paths.Any(p => IsComposite(p) && string.Equals(CompositeParts(p)[other.CompositePart], path, StringComparison.OrdinalIgnoreCase))
                : paths.Any(p => string.Equals(p, path, StringComparison.OrdinalIgnoreCase));
            if (uses && !found.Any(f => f.Action == other.Action && f.CompositePart == other.CompositePart)) found.Add(other);
        }
        return found;
    }

    /// <summary>Every remappable action back to its default bindings (stored remaps deleted).</summary>
    public static void ResetAll()
    {
        foreach (var name in Entries.Select(e => e.Action).Distinct()) Action(name)?.ResetBindings();
    }

    /// <summary>A short, language-neutral name of a control path ("F", "Space", "LMB", "RT").</summary>
    public static string DisplayName(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "—";
        int slash = path.IndexOf('/');
        string device = slash < 0 ? "" : path[..slash], control = slash < 0 ? path : path[(slash + 1)..];
        return device switch
        {
            "Mouse" => control switch { "LeftButton" => "LMB", "RightButton" => "RMB", "MiddleButton" => "MMB", _ => control },
            "Gamepad" => control switch
            {
                "South" => "A", "East" => "B", "West" => "X", "North" => "Y",
                "LeftShoulder" => "LB", "RightShoulder" => "RB", "LeftTrigger" => "LT", "RightTrigger" => "RT",
                "LeftStickPress" => "L3", "RightStickPress" => "R3", "Select" => "Back",
                "DpadUp" => "D-pad ↑", "DpadDown" => "D-pad ↓", "DpadLeft" => "D-pad ←", "DpadRight" => "D-pad →",
                _ => control,
            },
            _ => control.StartsWith('D') && control.Length == 2 && char.IsDigit(control[1]) ? control[1..] : control,
        };
    }

    private static List<string> Split(string text) => text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    private static bool IsComposite(string p) => p.StartsWith("2DVector(", StringComparison.OrdinalIgnoreCase) && p.EndsWith(')');

    private static string[] CompositeParts(string p)
    {
        var inner = p["2DVector(".Length..^1].Split(',', StringSplitOptions.TrimEntries);
        return inner.Length == 4 ? inner : new[] { "", "", "", "" };
    }

    private static int Find(List<string> paths, RemapEntry e, BindingSlot slot)
    {
        for (int i = 0; i < paths.Count; i++)
        {
            var p = paths[i];
            if (e.CompositePart >= 0)
            {
                if (IsComposite(p) && CompositeParts(p)[0].StartsWith("Keyboard/", StringComparison.OrdinalIgnoreCase)) return i;
                continue;
            }
            bool pad = p.StartsWith("Gamepad/", StringComparison.OrdinalIgnoreCase);
            if (slot == BindingSlot.Gamepad ? pad : !pad && !IsComposite(p)) return i;
        }
        return -1;
    }
}
