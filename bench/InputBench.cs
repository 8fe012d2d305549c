/*
 * Drives the input system from a scripted device and reports time and bytes per frame. Keys, mouse
 * button, left stick and both touches are set once before timing; the local Frame function then
 * changes the mouse, second finger and right stick and steps the host. Both reports run that same
 * function.
 */
using System.Numerics;
using Lanternfall.Engine;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Platform;

namespace Lanternfall.Bench;

/// <summary>One frame of input: poll, touches, scheme, every standard action, with keys, a pad and two fingers busy.</summary>
public static class InputBench
{
    public static void Run(string[] args)
    {
        EngineLog.ToConsole = false;
        Settings.ResetInMemory();
        using var host = new GameHost(new HostOptions { Clock = new ManualClock(), Seed = 1 });
        var device = new ScriptedInputDevice();
        var input = host.AddSystem(new InputSystem(device, Lanternfall.Game.Core.GameInputMaps.Maps));
        int performed = 0;
        // Gives each action a subscriber, so raising Performed is part of the measured cost.
        foreach (var map in input.Maps)
            foreach (var a in map.Actions) a.Performed += _ => performed++;
        device.Press(Key.W);
        device.Press(Key.D);
        device.PressMouse();
        device.MoveStick(GamepadStick.Left, new Vector2(0.7f, 0.2f));
        device.TouchDown(1, new Vector2(100, 500));
        device.TouchDown(2, new Vector2(1100, 400));
        int frame = 0;
        void Frame()
        {
            frame++;
            device.MoveMouse(new Vector2(frame % 1280, 300));
            device.TouchMove(2, new Vector2(1100 + frame % 50, 400));
            // Turns the stick 0.1 radian per frame around the unit circle, a full turn in about 63
            // frames.
            device.MoveStick(GamepadStick.Right, new Vector2(MathF.Cos(frame * 0.1f), MathF.Sin(frame * 0.1f)));
            host.Step(1.0 / 60.0);
        }
        host.RunFrames(10);
        // MsPerCall yields milliseconds, so times 1000 gives microseconds: 0.005 ms reports as 5.
        BenchUtil.Report("input", "frame_us", BenchUtil.Median(7, () => BenchUtil.MsPerCall(2000, Frame) * 1000), "us");
        BenchUtil.Report("input", "alloc_per_frame", BenchUtil.BytesPerCall(2000, Frame), "bytes");
    }
}
