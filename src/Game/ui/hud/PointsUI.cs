using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.UI.Hud;

/// <summary>The point balance: shown at start, then again on every change the point tracker reports. Its button
/// opens the support panel where a scene has one.</summary>
public class PointsUI : Component
{
    public Label? pointsTMP;
    public Button? button;

    /// <summary>Opens the support panel (ads and coupons); the scene that has one sets it.</summary>
    public Action? openSupport;

    private readonly Action<object, int> _onChanged;
    private readonly Action _onClick;

    public PointsUI()
    {
        _onChanged = (_, value) => Show(value);
        _onClick = () => openSupport?.Invoke();
    }

    protected override void Start()
    {
        Show(PointsTracker.pts);
        PointsTracker.PointsChangedEvent += _onChanged;
        button?.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        PointsTracker.PointsChangedEvent -= _onChanged;
        button?.OnClick.RemoveListener(_onClick);
    }

    public int Shown { get; private set; } = int.MinValue;

    private void Show(int value)
    {
        Shown = value;
        pointsTMP?.SetNumber(value);
    }
}
