using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.UI.Hud;

/// <summary>The run timer's remaining time, checked every frame; the text is rebuilt only when the second shown
/// changes. It steps aside while a menu holds the pause: every battle overlay puts its title where the timer
/// stands.</summary>
public class TimerUI : Component
{
    public Label? timerTMP;
    public GameTimer? gameTimer;

    private int _shownSecond = int.MinValue;

    protected override void LateUpdate()
    {
        var timer = gameTimer is { } t && t ? t : gameTimer = GameTimer.SharedInstance;
        if (timer is null || timerTMP is null) return;
        bool covered = PauseController.MenuOpen;
        if (timerTMP.Enabled == covered) timerTMP.Enabled = !covered;
        int second = (int)MathF.Floor(timer.timeLimit < float.MaxValue ? timer.timeLimit - timer.timer : timer.timer);
        if (second == _shownSecond) return;
        _shownSecond = second;
        Span<char> text = stackalloc char[16];
        timerTMP.SetText(text[..GameTimer.FormatClock(second, text)]);
    }
}
