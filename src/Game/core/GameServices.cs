using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.Core;

/// <summary>
/// The engine services every game host runs, in one place so the executable and the scenario tests build the same
/// world. The devices come from the host's backend: a window's input lies under the scripted device bots drive, and
/// a headless backend offers none, so headless hosts get the scripted device alone and silent audio.
/// </summary>
public static class GameServices
{
    public static void Install(GameHost host)
    {
        var backend = host.Backend;
        if (backend.GlyphRasterizer is { } rasterizer) TextDrawer.UseRasterizer(rasterizer);
        if (backend.Clipboard is { } clipboard) Clipboard.Backend = clipboard;
        var scripted = new ScriptedInputDevice();
        var device = backend.CreateInput();
        host.AddSystem(new InputSystem(device is null ? scripted : new LayeredInputSource(device, scripted), GameInputMaps.Maps));
        host.AddSystem(new TweenSystem());
        host.AddSystem(new UISystem());
        host.AddSystem(new CameraShake());
        host.AddSystem(new PhysicsSystem2D());
        host.AddSystem(new AudioSystem(backend.CreateAudioOutput()));
        host.AddSystem(new RenderSystem());
        host.AddSystem(new Lanternfall.Game.Run.Replays.ReplaySystem());
    }
}
