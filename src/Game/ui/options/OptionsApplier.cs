using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.Options;

/// <summary>
/// Puts the stored options that belong to engine services into effect, at once when they change and again on every
/// scene (new cameras): vsync and the frame cap, pixel-perfect cameras, the camera-shake switch and strength, the
/// text size of every label, the fade of the player's own effects and the monsters' outline. Kept across scenes, one per host, beside the audio manager.
/// </summary>
public class OptionsApplier : Component
{
    private static readonly HostLocal<OptionsApplier?> s_instance = new();

    public static OptionsApplier? Instance => s_instance.Value is { } a && a ? a : null;

    private Action<string>? _onSetting;
    private Action<Scene>? _onScene;

    public static OptionsApplier GetOrCreate()
    {
        if (Instance is { } a) return a;
        return new GameObject("OptionsApplier").AddComponent<OptionsApplier>();
    }

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance.Value = this;
        if (Transform.Parent is null) DontDestroyOnLoad(GameObject);
        _onSetting = OnSettingChanged;
        Settings.Changed += _onSetting;
        _onScene = _ => ApplyCameras();
        SceneManager.SceneLoaded += _onScene;
        _onCollect = OptionsReport.Collect;
        RunReport.Collecting += _onCollect;
        ApplyAll();
    }

    private Action? _onCollect;

    protected override void OnDestroy()
    {
        if (_onSetting is not null) Settings.Changed -= _onSetting;
        if (_onScene is not null) SceneManager.SceneLoaded -= _onScene;
        if (_onCollect is not null) RunReport.Collecting -= _onCollect;
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    /// <summary>Cameras made after the scene loaded (a battle's) get the option on their first frame too.</summary>
    protected override void LateUpdate() => ApplyCameras();

    public static void ApplyAll()
    {
        Window.SetVSync(GameOptions.VSync);
        Window.SetTargetFps(GameOptions.FrameRateCap);
        ApplyShake();
        Label.TextScale = GameOptions.TextScale;
        OwnEffects.Apply();
        OutlineMaterial.Monsters.SetOutlineAlpha(GameOptions.MonsterOutline ? 1f : 0f);
        ApplyCameras();
    }

    private void OnSettingChanged(string key)
    {
        switch (key)
        {
            case GameOptions.VSyncKey: Window.SetVSync(GameOptions.VSync); break;
            case GameOptions.FrameRateCapKey: Window.SetTargetFps(GameOptions.FrameRateCap); break;
            case GameOptions.CameraShakeKey:
            case GameOptions.CameraShakeIntensityKey: ApplyShake(); break;
            case GameOptions.TextSizeKey: Label.TextScale = GameOptions.TextScale; break;
            case GameOptions.PixelPerfectKey: ApplyCameras(); break;
            case GameOptions.OwnEffectsOpacityKey: OwnEffects.Apply(); break;
            case GameOptions.MonsterOutlineKey: OutlineMaterial.Monsters.SetOutlineAlpha(GameOptions.MonsterOutline ? 1f : 0f); break;
            case "": ApplyAll(); break;
        }
    }

    private static void ApplyShake()
    {
        if (CameraShake.Current is not { } shake) return;
        shake.Enabled = GameOptions.CameraShakeOn;
        shake.Intensity = GameOptions.CameraShakeIntensity;
    }

    private static void ApplyCameras()
    {
        bool on = GameOptions.PixelPerfect;
        if (Camera.Main is { } main && main.PixelPerfect != on) main.PixelPerfect = on;
    }

    /// <summary>The stored window mode and size, for a start in a window the command line did not size.</summary>
    public static void ApplyWindowAtStart()
    {
        if (GameOptions.Fullscreen)
        {
            Window.SetFullscreen(true);
            return;
        }
        var (w, h) = Window.Resolutions[GameOptions.ResolutionIndex];
        Window.SetResolution(w, h);
    }
}
