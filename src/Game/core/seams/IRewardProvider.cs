using Lanternfall.Game.UI;

namespace Lanternfall.Game.Core.Seams;

/// <summary>Runs the request of a pressed reward button (a rewarded video, a coupon) and answers through
/// <see cref="RewardButton.ReportResult"/>. Installed by the ad and coupon layer.</summary>
public interface IRewardProvider
{
    void Request(RewardButton button);
}
