/*
 * Selects how an advert shows and whether finishing it pays.
 */
namespace Threefold.Engine;

public enum AdKind { Banner, Interstitial, Rewarded }
