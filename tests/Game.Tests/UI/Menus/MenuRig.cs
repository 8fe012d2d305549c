/*
 * Gives a menu test a running game that it steps by hand. The constructor adds the systems to the
 * host, then builds the event system and canvas, and runs one frame before the test gets control.
 * Tests build their UI under Root and steer it through Device or the pointer and key helpers,
 * which run the frames themselves. Disposing the rig disposes the host.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.UI;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Tests.UI.Menus;

/// <summary>
/// A headless 1280×720 host with scripted input, tweens, the UI system, an event system and a canvas whose units are
/// window pixels; records the menu sounds played.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public MenuRig()
    {
        EngineLog.ToConsole = false;
        Host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1, Backend = new NullBackend(1280, 720) });
        LocalizationSystem.language = LocalizationSystem.Language.English;
        Device = new ScriptedInputDevice();
        Host.AddSystem(new InputSystem(Device, Lanternfall.Game.Core.GameInputMaps.Maps));
        Host.AddSystem(new TweenSystem());
        Host.AddSystem(new UISystem());
        Events = UIFactory.EventSystem();
        Canvas = UIFactory.Canvas(referenceResolution: new Vector2(1280, 720));
        // Parks the pointer outside the window before the first frame, so no control built later
        // starts out hovered.
        Device.MoveMouse(new Vector2(-100, -100));
        UISound.Played += Sounds.Add;
        Frame();
    }

    public GameHost Host { get; }

    public ScriptedInputDevice Device { get; }

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    public List<string> Sounds { get; } = new();

    public void Frame(int n = 1) => Host.RunFrames(n);

    public void Seconds(double s) => Host.RunSeconds(s);

    /// <summary>
    /// Needs a RectTransform on the component's object; without one this throws.
    /// </summary>
    public static Vector2 At(Component c) => c.GetComponent<RectTransform>()!.ScreenCenter;

    public void MoveMouse(Vector2 p)
    {
        Device.MoveMouse(p);
        Frame();
    }

    public void MoveMouse(Component c) => MoveMouse(At(c));

    /// <summary>
    /// Move, press and release each get their own frame, so the UI sees hover first and then two
    /// separate button changes.
    /// </summary>
    public void Click(Component c)
    {
        var p = At(c);
        Device.MoveMouse(p);
        Frame();
        Device.PressMouse();
        Frame();
        Device.ReleaseMouse();
        Frame();
    }

    public void Tap(Key key)
    {
        Device.Press(key);
        Frame();
        Device.Release(key);
        Frame();
    }

    public GameObject? Selected => Events.CurrentSelected;

    public void Dispose()
    {
        Host.Dispose();
    }
}
