using Lanternfall.Engine;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core.Seams;

namespace Lanternfall.Game.UI;

/// <summary>
/// A button whose press is answered later with success or failure: watching a rewarded video, spending a coupon.
/// The ad and coupon layer registers an <see cref="IRewardProvider"/>, which runs the request and reports back through
/// <see cref="ReportResult"/>; without a provider a press fails at once (nothing is granted for free).
/// </summary>
public class RewardButton : MenuEntry
{
    /// <summary>The caption (a label below the button).</summary>
    public Label? caption;

    /// <summary>A small hint line (e.g. how many videos are left).</summary>
    public Label? tips;

    /// <summary>The analytics trigger type of the request (ads) or the coupon kind ("Trial", "Rebirth").</summary>
    public string requestType = "";

    /// <summary>Start the cool-down after a request (ads that may not be watched back to back).</summary>
    public bool enterCooldown;

    public UIEvent<bool> OnResult { get; } = new();

    public bool Pending { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        OnClick.AddListener(Request);
    }

    public void Configure(string captionKey, string tipsText, string type, bool cooldown)
    {
        if (caption is not null) ConfirmController.SetCaption(caption, captionKey);
        if (tips is not null)
        {
            tips.Text = tipsText;
            tips.GameObject.SetActive(!string.IsNullOrEmpty(tipsText));
        }
        requestType = type;
        enterCooldown = cooldown;
        Pending = false;
    }

    protected virtual void Request()
    {
        if (Pending) return;
        Pending = true;
        var provider = Seam<IRewardProvider>.Current;
        if (provider is null)
        {
            EngineLog.Warning($"No provider answers '{requestType}' requests; reporting failure");
            ReportResult(false);
            return;
        }
        provider.Request(this);
    }

    /// <summary>The request was dropped without an answer (no video ready): the button may be pressed again;
    /// <paramref name="why"/> shows on the hint line.</summary>
    public void Drop(string why)
    {
        Pending = false;
        if (tips is null || string.IsNullOrEmpty(why)) return;
        tips.Text = why;
        tips.GameObject.SetActive(true);
    }

    public void ReportResult(bool success)
    {
        Pending = false;
        OnResult.Invoke(success);
    }
}
