using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Engine.Tests.Input;

/// <summary>A headless host with an input system fed by a scripted device; <see cref="Frame"/> runs one 1/60 s frame.</summary>
internal sealed class InputTestBed : IDisposable
{
    public InputTestBed(Action? beforeCreate = null)
    {
        beforeCreate?.Invoke();
        Host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        Device = new ScriptedInputDevice();
        Input = Host.AddSystem(new InputSystem(Device, TestInputMaps.Maps));
    }

    public GameHost Host { get; }

    public ScriptedInputDevice Device { get; }

    public InputSystem Input { get; }

    public InputAction Action(string path) => Input.FindAction(path)!;

    public void Frame(int n = 1) => Host.RunFrames(n);

    /// <summary>Records "started", "performed" and "canceled" of an action as they happen.</summary>
    public List<string> Record(string path)
    {
        var log = new List<string>();
        var a = Action(path);
        a.Started += _ => log.Add("started");
        a.Performed += _ => log.Add("performed");
        a.Canceled += _ => log.Add("canceled");
        return log;
    }

    public void Dispose() => Host.Dispose();
}
