using System.Numerics;

namespace Lanternfall.Engine.Input;

/// <summary>
/// A real device with a scripted one on top, so a bot can play in a window: keys and buttons are held when either
/// holds them, each stick axis takes the larger deflection, scrolling and text add up, fingers of both are listed
/// (the script's after the real ones). The pointer is the real one until the script first moves it.
/// </summary>
public sealed class LayeredInputSource(IInputSource primary, ScriptedInputDevice overlay) : IInputSource
{
    private readonly InputState _scratch = new();

    public IInputSource Primary { get; } = primary;

    public ScriptedInputDevice Overlay { get; } = overlay;

    public void Poll(InputState state)
    {
        Primary.Poll(state);
        Overlay.Poll(_scratch);
        var o = _scratch;
        Or(state.Keys, o.Keys);
        Or(state.KeyRepeats, o.KeyRepeats);
        Or(state.MouseButtons, o.MouseButtons);
        if (Overlay.OwnsPointer) state.MousePosition = o.MousePosition;
        state.MouseWheel += o.MouseWheel;
        // A script that has taken the pointer is playing: the window's own focus (often missing under a bare X
        // server) must not mute it or pause the game under it.
        state.HasFocus = Overlay.OwnsPointer ? o.HasFocus : state.HasFocus && o.HasFocus;
        foreach (char c in o.Chars) state.AddChar(c);
        foreach (var t in o.Touches) state.AddTouch(t.Id, t.Position);
        for (int p = 0; p < state.Gamepads.Length; p++)
        {
            var a = state.Gamepads[p];
            var b = o.Gamepads[p];
            if (!b.Connected) continue;
            if (!a.Connected)
            {
                a.CopyFrom(b);
                continue;
            }
            Or(a.Buttons, b.Buttons);
            for (int i = 0; i < a.Axes.Length; i++)
                if (MathF.Abs(b.Axes[i]) > MathF.Abs(a.Axes[i])) a.Axes[i] = b.Axes[i];
        }
    }

    private static void Or(bool[] into, bool[] from)
    {
        for (int i = 0; i < into.Length; i++) into[i] |= from[i];
    }
}
