using System.Collections;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Run;

/// <summary>Blinks a full-screen panel on real time, so it also plays while the game is paused, as strongly as the
/// player's screen-flash intensity allows (not at all at 0 %); the blinks keep their timing either way.</summary>
public class ScreenFlash : Component
{
    public GameObject? flashPanel;

    private Coroutine? _flashing;

    // The blink's half period (a wait is never changed once made).
    private readonly WaitForSecondsRealtime _blink = new(0.05f);

    public bool IsFlashing => _flashing is { IsDone: false };

    /// <summary>Flashes <paramref name="numTimes"/> times; a call during a flash stops it and starts nothing, leaving
    /// the panel as it is at that moment.</summary>
    public void Flash(int numTimes)
    {
        if (IsFlashing)
        {
            StopCoroutine(_flashing);
            _flashing = null;
            return;
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        _flashing = StartCoroutine(FlashRoutine(numTimes));
    }

    private Engine.UI.Graphic? _graphic;
    private byte _baseAlpha;

    /// <summary>The panel's alpha scaled by the player's flash intensity; false when flashes are off.</summary>
    private bool ApplyIntensity()
    {
        float k = UI.Options.GameOptions.ScreenFlashIntensity;
        if (flashPanel is null) return false;
        if (_graphic is null && flashPanel.GetComponent<Engine.UI.Graphic>() is { } g)
        {
            _graphic = g;
            _baseAlpha = g.Color.A;
        }
        if (_graphic is not null) _graphic.Color = _graphic.Color.WithAlpha((byte)MathF.Round(_baseAlpha * k));
        return k > 0;
    }

    private IEnumerator FlashRoutine(int numTimes)
    {
        bool show = ApplyIntensity();
        UI.Options.OptionsReport.FlashShown(show);
        for (int i = 0; i < numTimes; i++)
        {
            if (show) flashPanel?.SetActive(true);
            yield return _blink;
            flashPanel?.SetActive(false);
            yield return _blink;
        }
        _flashing = null;
    }
}
