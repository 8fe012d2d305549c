using System.Globalization;
using Lanternfall.Engine.Core;
using Lanternfall.Game.Core;

namespace Lanternfall.Game.Services;

/// <summary>
/// The reward placement: keeps one video loaded, retries a failed load after <see cref="RetryLoadTime"/> seconds of
/// real time and gives up for the process after more than <see cref="AllowLoadFailureLimit"/> failures in a row,
/// shows the video on request and tells the requester whether the reward was earned.
/// </summary>
public sealed class AnyThinkAdsRewardAd
{
    public const float RetryLoadTime = 10;
    public const int AllowLoadFailureLimit = 5;

    /// <summary>The ad type every analytics event of this placement carries.</summary>
    public const string AdType = "Reward";

    public string AdId = "";
    public Action<bool>? RewardCallBack;
    public bool IsGetReward;
    public string showTime = "";
    public double loadStartTime;
    public string triggerType = "";
    public double LastFailLoadTime = -1;
    public int LoadFailCount;

    /// <summary>Real seconds (not scaled by pause); tests put their own.</summary>
    public Func<double> RealTime = static () => Time.RealtimeSinceStartup;

    private readonly IRewardVideoSdk _sdk;
    private bool _loadNextFrame;
    private bool _loading;

    public AnyThinkAdsRewardAd(IRewardVideoSdk sdk) => _sdk = sdk;

    public void InitAd(string placementId) => AdId = placementId;

    public bool AdReady => _sdk.IsReady(AdId);

    /// <summary>Loads loads attempted so far (checks and tests).</summary>
    public int LoadsStarted { get; private set; }

    public void LoadAd()
    {
        LastFailLoadTime = -1;
        if (!_sdk.HasNetwork || LoadFailCount > AllowLoadFailureLimit || AdReady || _loading || _loadNextFrame) return;
        loadStartTime = RealTime();
        // The request itself waits a frame, out of the caller's handler.
        _loadNextFrame = true;
        SDKEventManager.AdRequest(AdType);
    }

    /// <summary>Every frame: starts a requested load, retries after a failure.</summary>
    public void OnUpdate()
    {
        if (_loadNextFrame)
        {
            _loadNextFrame = false;
            _loading = true;
            LoadsStarted++;
            _sdk.Load(AdId, this);
        }
        if (LastFailLoadTime >= 0 && RealTime() - LastFailLoadTime > RetryLoadTime) LoadAd();
    }

    /// <summary>Shows the loaded video; false (a load is started, the callback never runs) when none is ready.</summary>
    public bool ShowAd(Action<bool> callback, string triggerType)
    {
        this.triggerType = triggerType;
        SDKEventManager.AdTryToShow(AdType);
        if (!AdReady)
        {
            LoadAd();
            SDKEventManager.AdNotReady(AdType);
            return false;
        }
        RewardCallBack = callback;
        IsGetReward = false;
        showTime = Now();
        _sdk.Show(AdId, this);
        return true;
    }

    private string LoadSeconds() => Math.Round(RealTime() - loadStartTime).ToString(CultureInfo.InvariantCulture);

    private static string Now() => GameClock.UtcNow.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    // The service's eight answers, in slot order.

    public void OnLoaded()
    {
        _loading = false;
        SDKEventManager.AdLoadingTime(AdType, "", true, LoadSeconds());
        LoadFailCount = 0;
    }

    public void OnLoadFailed(string error)
    {
        _loading = false;
        LoadFailCount++;
        LastFailLoadTime = RealTime();
        SDKEventManager.AdLoadingTime(AdType, error, false, LoadSeconds());
        Log.GameWarning($"Reward video failed to load ({LoadFailCount}): {error}");
    }

    public void OnVideoStart()
    {
        SDKEventManager.AdShow(AdType);
        LoadAd();
    }

    public void OnVideoEnd() { }

    public void OnVideoFailed(string error)
    {
        SDKEventManager.AdShowFail(error, AdType);
        SDKEventManager.ClickToAd(triggerType, false, AdType, showTime, Now());
        LoadAd();
        Finish();
    }

    public void OnClick() { }

    public void OnReward()
    {
        SDKEventManager.ClickToAd(triggerType, true, AdType, showTime, Now());
        IsGetReward = true;
    }

    public void OnClose() => Finish();

    private void Finish()
    {
        var callback = RewardCallBack;
        RewardCallBack = null;
        callback?.Invoke(IsGetReward);
    }
}
