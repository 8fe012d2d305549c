using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.UI;

namespace Lanternfall.Engine.Tests.UI;

/// <summary>
/// A headless 1280×720 host with input from a scripted device, the UI system, an event system (desktop module on,
/// touch module off) and a canvas whose units are window pixels.
/// </summary>
internal sealed class UITestRig : IDisposable
{
    public UITestRig(int width = 1280, int height = 720)
    {
        Host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1, Backend = new NullBackend(width, height) });
        Device = new ScriptedInputDevice();
        Input = Host.AddSystem(new InputSystem(Device, Lanternfall.Engine.Tests.Input.TestInputMaps.Maps));
        UI = Host.AddSystem(new UISystem());
        Events = UIFactory.EventSystem();
        Canvas = UIFactory.Canvas(referenceResolution: new Vector2(width, height));
        Device.MoveMouse(new Vector2(-100, -100));
        Frame();
    }

    public GameHost Host { get; }

    public ScriptedInputDevice Device { get; }

    public InputSystem Input { get; }

    public UISystem UI { get; }

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    public DesktopInputModule Desktop => Events.GetComponent<DesktopInputModule>()!;

    public TouchInputModule Touch => Events.GetComponent<TouchInputModule>()!;

    public void Frame(int n = 1) => Host.RunFrames(n);

    /// <summary>Window position of a UI object's centre.</summary>
    public static Vector2 At(Component c) => c.GetComponent<RectTransform>()!.ScreenCenter;

    /// <summary>Places an object by its centre, in window pixels from the top-left.</summary>
    public static T Place<T>(T c, float x, float y) where T : Component
    {
        var rt = c.GetComponent<RectTransform>()!;
        rt.SetAnchor(new Vector2(0, 1));
        rt.Pivot = new Vector2(0.5f);
        rt.AnchoredPosition = new Vector2(x, -y);
        return c;
    }

    public void MoveMouse(Vector2 p)
    {
        Device.MoveMouse(p);
        Frame();
    }

    public void Click(Vector2 p) => Drag(p, p);

    /// <summary>Press at <paramref name="from"/>, move in steps to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Device.MoveMouse(from);
        Frame();
        Device.PressMouse();
        Frame();
        for (int i = 1; i <= steps && from != to; i++)
        {
            Device.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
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

    public void Tap(GamepadButton b)
    {
        Device.PressButton(b);
        Frame();
        Device.ReleaseButton(b);
        Frame();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the pointer events an object receives.</summary>
internal sealed class PointerProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public int Enters, Exits, Downs, Ups, Clicks, LastClickCount;

    public void OnPointerEnter(PointerEventData e) => Enters++;

    public void OnPointerExit(PointerEventData e) => Exits++;

    public void OnPointerDown(PointerEventData e) => Downs++;

    public void OnPointerUp(PointerEventData e) => Ups++;

    public void OnPointerClick(PointerEventData e)
    {
        Clicks++;
        LastClickCount = e.ClickCount;
    }
}
