namespace Threefold.Engine;

/// <summary>How the simulated advertising network behaves.</summary>
public sealed class AdSettings
{
    /// <summary>Off: start-up never completes, so no advert ever loads.</summary>
    public bool Enabled = true;
    public float StartSeconds = 1.5f;
    public float LoadSeconds = 2f;
    /// <summary>Share of loads that find an advert (0..1).</summary>
    public float FillRate = 0.9f;
    /// <summary>Share of shows of a loaded rewarded video that fail (0..1), as a network's
    /// sometimes do; the video stays loaded.</summary>
    public float ShowFailRate;
    /// <summary>How long a rewarded video runs before it pays.</summary>
    public float VideoSeconds = 5f;
    /// <summary>How long an interstitial stays before it can be closed.</summary>
    public float InterstitialSeconds = 3f;
}
