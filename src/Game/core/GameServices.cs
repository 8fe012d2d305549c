using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Physics;
using Lanternfall.Engine.RaylibBackend;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.Core;

/// <summary>
/// The engine services every game host runs, in one place so the executable and the scenario tests build the same
/// world. Headless hosts get a scripted input device (bots drive it) and silent audio.
/// </summary>
public static class GameServices
{
    public static void Install(GameHost host)
    {
        var scripted = new ScriptedInputDevice();
        host.AddSystem(new InputSystem(host.IsHeadless ? scripted : new LayeredInputSource(new RaylibInput(), scripted)));
        host.AddSystem(new TweenSystem());
        host.AddSystem(new UISystem());
        host.AddSystem(new CameraShake());
        host.AddSystem(new PhysicsSystem2D());
        host.AddSystem(new AudioSystem(host.IsHeadless ? null : new RaylibAudioOutput()));
        host.AddSystem(new RenderSystem());
    }
}
