namespace Lanternfall.Game.Services;

/// <summary>
/// The device's rewarded-video service as the reward placement sees it. Its answers arrive as calls of the
/// placement's handlers, always on the main thread (from <see cref="Poll"/> or from the service's own components).
/// </summary>
public interface IRewardVideoSdk
{
    /// <summary>Whether a load can be attempted at all.</summary>
    bool HasNetwork { get; }

    void Init(string appId, string appKey, bool debugLog);

    /// <summary>Starts loading a video; answers with <see cref="AnyThinkAdsRewardAd.OnLoaded"/> or
    /// <see cref="AnyThinkAdsRewardAd.OnLoadFailed"/>.</summary>
    void Load(string placementId, AnyThinkAdsRewardAd listener);

    bool IsReady(string placementId);

    /// <summary>Plays the loaded video; answers with the video, reward and close handlers.</summary>
    void Show(string placementId, AnyThinkAdsRewardAd listener);

    /// <summary>Delivers pending answers; called every frame by the ad manager.</summary>
    void Poll();
}
