using System.Collections;
using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Run;

/// <summary>Blinks a full-screen panel on real time, so it also plays while the game is paused.</summary>
public class ScreenFlash : Component
{
    public GameObject? flashPanel;

    private Coroutine? _flashing;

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

    private IEnumerator FlashRoutine(int numTimes)
    {
        for (int i = 0; i < numTimes; i++)
        {
            flashPanel?.SetActive(true);
            yield return new WaitForSecondsRealtime(0.05f);
            flashPanel?.SetActive(false);
            yield return new WaitForSecondsRealtime(0.05f);
        }
        _flashing = null;
    }
}
