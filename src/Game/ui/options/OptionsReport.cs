using System.Text.Json.Nodes;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.Options;

/// <summary>
/// The options' part of the run summary: every stored option, and what each one reached — the mixer's bus volumes and
/// merges, the music source, the shake strength, the screen flashes and damage numbers shown, the text size, the
/// window, and the player's bindings — so a scripted run with <c>--set</c> shows each setting at work.
/// </summary>
public static class OptionsReport
{
    private sealed class Counts
    {
        public long DamageNumbers, Flashes, FlashesSuppressed;
    }

    private static readonly HostLocal<Counts> s_counts = new(static () => new Counts());

    public static void DamageNumberShown() => s_counts.Value.DamageNumbers++;

    public static void FlashShown(bool visible)
    {
        if (visible) s_counts.Value.Flashes++;
        else s_counts.Value.FlashesSuppressed++;
    }

    public static void Collect()
    {
        var stored = new JsonObject();
        foreach (var d in GameOptions.All)
            stored[d.Key] = d.IsFloat ? JsonValue.Create(Math.Round(Settings.GetFloat(d.Key, d.Default), 3)) : JsonValue.Create(Settings.GetInt(d.Key, (int)d.Default));
        RunReport.Set("options", stored);

        var reached = new JsonObject();
        if (AudioSystem.Current is { } audio)
        {
            reached["masterVolume"] = audio.MasterVolume;
            reached["effectsVolume"] = audio.EffectsVolume;
            reached["interfaceVolume"] = audio.InterfaceVolume;
            reached["mergedOneShots"] = audio.Mixer.Merged;
        }
        if (AudioManager.Instance is { } am) reached["musicSourceVolume"] = Math.Round(am.musicSource?.Volume ?? 0, 3);
        if (CameraShake.Current is { } shake)
        {
            reached["shakeEnabled"] = shake.Enabled;
            reached["shakeIntensity"] = shake.Intensity;
        }
        var c = s_counts.Value;
        reached["damageNumbersShown"] = c.DamageNumbers;
        reached["screenFlashesShown"] = c.Flashes;
        reached["screenFlashesSuppressed"] = c.FlashesSuppressed;
        reached["flashIntensity"] = GameOptions.ScreenFlashIntensity;
        reached["textScale"] = Label.TextScale;
        reached["vsync"] = Window.VSync;
        reached["targetFps"] = Window.TargetFps;
        reached["outlineAlpha"] = OutlineMaterial.Monsters._OutlineColor.A;
        reached["ownEffectsAlpha"] = Math.Round(OwnEffects.Group.Alpha, 3);
        var bindings = new JsonObject();
        foreach (var name in KeyBindings.Entries.Select(e => e.Action).Distinct())
            if (KeyBindings.Action(name) is { } action) bindings[name] = action.BindingText;
        reached["bindings"] = bindings;
        RunReport.Set("optionsApplied", reached);
    }
}
