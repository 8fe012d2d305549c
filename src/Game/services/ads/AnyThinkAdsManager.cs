using Lanternfall.Engine.Core;

namespace Lanternfall.Game.Services;

/// <summary>
/// The rewarded-video layer: one per host, created on first use. The SDK layer initialises it and drives it every
/// frame; features ask for a video through <see cref="ShowRewardAd"/>. On the desktop the service behind it is the
/// game's own <see cref="LocalRewardVideo"/>: nothing leaves the machine.
/// </summary>
public sealed class AnyThinkAdsManager
{
    private static readonly HostLocal<AnyThinkAdsManager?> s_instance = new();

    public static AnyThinkAdsManager Instance { get => s_instance.Value ??= new AnyThinkAdsManager(); set => s_instance.Value = value; }

    public string Android_RewardId = "";
    public string AppID = "";
    public string Appkey = "";
    public bool IsTest;
    public AnyThinkAdsRewardAd? RewardAd;

    /// <summary>The video service; the desktop stand-in unless a test puts another before <see cref="init"/>.</summary>
    public IRewardVideoSdk Sdk { get; set; } = new LocalRewardVideo();

    public void init(string id, string key)
    {
        if (RewardAd is not null) return;
        AppID = id;
        Appkey = key;
        Sdk.Init(id, key, IsTest);
        RewardAd = new AnyThinkAdsRewardAd(Sdk);
        RewardAd.InitAd(Android_RewardId);
    }

    public bool RewardAdIsReady => RewardAd?.AdReady ?? false;

    public void OnUpdate()
    {
        Sdk.Poll();
        RewardAd?.OnUpdate();
    }

    public void LoadAd() => RewardAd?.LoadAd();

    /// <summary>
    /// Plays a video for <paramref name="triggerType"/>; <paramref name="callback"/> hears whether the reward was
    /// earned. Development builds grant at once. Returns false, without calling back, when no video is ready (a load
    /// is started; the player may press again).
    /// </summary>
    public bool ShowRewardAd(Action<bool> callback, string triggerType)
    {
        if (VersionStyle.Instance.IsGM)
        {
            callback(true);
            return true;
        }
        if (RewardAd is null) init(AppID, Appkey);
        return RewardAd!.ShowAd(callback, triggerType);
    }
}
