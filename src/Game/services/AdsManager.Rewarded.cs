using System.Collections;
using GlimmerVigil.Host;

namespace GlimmerVigil.Services;

/// <summary>The rewarded video: shown at once when ready, else waited for within a budget; the caller hears whether it ran to the end.</summary>
public sealed partial class AdsManager
{
    /// <summary>The wait budget of a rewarded video that is not ready yet, in seconds of fixed steps.</summary>
    public const float VideoWaitBudget = 5f;

    public bool watchVideoSucc;
    private Coroutine? _timerOutVideoReward;
    private Action<bool>? onComplete;

    /// <summary>A video can be shown now: the offers ask this before they show their button, so it says no whenever <see cref="ShowVideoReward"/> would refuse.</summary>
    public bool IsAvailableVideo() => TestAds || (_network is { } n && !Offline && n.IsRewardedVideoAvailable());

    public void ShowVideoReward(Action<bool> callback)
    {
        var journal = GameHost.Current.Journal;
        journal.Ad("video", "request");
        var asked = callback;
        callback = watched =>
        {
            journal.Ad("video", watched ? "watched" : "not watched");
            asked(watched);
        };
        onComplete = callback;
        if (TestAds)
        {
            onComplete = null;
            callback(true);
            return;
        }
        if (_network is null || Offline)
        {
            // The pending request is dropped; the caller is told, so a revive screen can move on.
            journal.Ad("video", _network is null ? "refused: no network" : "refused: offline");
            onComplete = null;
            callback(false);
            return;
        }
        if (_network.IsRewardedVideoAvailable())
        {
            _loadingAds?.SetActive(false);
            watchVideoSucc = true;
            _network.ShowRewardedVideo();
            return;
        }
        _loadingAds?.SetActive(true);
        StopVideoWait();
        _timerOutVideoReward = StartCoroutine(WaitForVideo());
    }

    private IEnumerator WaitForVideo()
    {
        float budget = VideoWaitBudget;
        while (budget > 0f)
        {
            if (_network is { } n && n.IsRewardedVideoAvailable())
            {
                _loadingAds?.SetActive(false);
                watchVideoSucc = true;
                n.ShowRewardedVideo();
                _timerOutVideoReward = null;
                yield break;
            }
            budget -= Time.fixedDeltaTime;
            yield return null;
        }
        _timerOutVideoReward = null;
        bool available = _network is { } net && net.IsRewardedVideoAvailable();
        if (!available || watchVideoSucc)
        {
            _loadingAds?.SetActive(false);
            watchVideoSucc = false;
            var cb = onComplete;
            onComplete = null;
            cb?.Invoke(false);
        }
        else
        {
            watchVideoSucc = true;
            _network!.ShowRewardedVideo();
        }
    }

    private void StopVideoWait()
    {
        if (_timerOutVideoReward is not null) StopCoroutine(_timerOutVideoReward);
        _timerOutVideoReward = null;
    }

    private void OnRewarded()
    {
        _nextRewarded = true;
        _loadingAds?.SetActive(false);
        StopVideoWait();
    }

    private void OnRewardedClosed()
    {
        isShowingVideoReweard = false;
        _loadingAds?.SetActive(false);
        StartResumeCooldown();
        _nextVideoClosed = true;
    }

    private void OnRewardedOpened()
    {
        _loadingAds?.SetActive(false);
        isShowingVideoReweard = true;
    }

    private void OnRewardedShowFailed(string reason)
    {
        isShowingVideoReweard = false;
        // The request is answered as a video closed early would be, so its screen can move on.
        _nextVideoClosed = true;
    }
}
