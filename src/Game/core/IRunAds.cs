namespace GlimmerVigil.Core;

/// <summary>What the run asks of the advertising manager.</summary>
public interface IRunAds
{
    /// <summary>Remote switch of the ten-minute variant of the first map (1 = on).</summary>
    int SpawnDataMap1_10min { get; }

    /// <summary>Counts of finished runs at which the result screen opens the rating prompt.</summary>
    IReadOnlyList<int> ShowRateCounts { get; }

    void ShowInterstitial(bool isInGame, bool isWin, Action? callback);
}
