using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>The game's look in one place: palette, corner radii, shadows and type sizes.</summary>
public static class Theme
{
    // Palette: a calm evening blue behind warm, cream tiles, with amber and mint accents.
    public static readonly Rgba Background = Rgba.Hex("#3B3F8C");
    public static readonly Rgba BackgroundDeep = Rgba.Hex("#2C2F6E");
    public static readonly Rgba Panel = Rgba.Hex("#2A2D66");
    public static readonly Rgba PanelLight = Rgba.Hex("#4A4FA3");
    public static readonly Rgba Slot = Rgba.Hex("#1F2255");
    public static readonly Rgba TileFace = Rgba.Hex("#FFF8EA");
    public static readonly Rgba TileSide = Rgba.Hex("#D9B98A");
    public static readonly Rgba TileMask = Rgba.Hex("#23265C").WithAlpha((byte)100);
    public static readonly Rgba Accent = Rgba.Hex("#FFB938");
    public static readonly Rgba AccentDark = Rgba.Hex("#D98A12");
    public static readonly Rgba Mint = Rgba.Hex("#3CCB8F");
    public static readonly Rgba MintDark = Rgba.Hex("#23A06C");
    public static readonly Rgba Coral = Rgba.Hex("#FF6B6B");
    public static readonly Rgba CoralDark = Rgba.Hex("#D84A4A");
    public static readonly Rgba Sky = Rgba.Hex("#5AB8FF");
    public static readonly Rgba SkyDark = Rgba.Hex("#338FD6");
    public static readonly Rgba Card = Rgba.Hex("#FFFDF7");
    /// <summary>A refusing choice on a card: pale, so the offer beside it leads.</summary>
    public static readonly Rgba Quiet = Rgba.Hex("#EFEAFB");
    public static readonly Rgba QuietSide = Rgba.Hex("#D6CFEA");
    public static readonly Rgba Ink = Rgba.Hex("#2B2D55");
    public static readonly Rgba InkSoft = Rgba.Hex("#6E7099");
    public static readonly Rgba Text = Rgba.White;
    public static readonly Rgba TextSoft = Rgba.Hex("#C9CBF2");
    public static readonly Rgba Dim = Rgba.Hex("#0E0F2B").WithAlpha((byte)170);
    public static readonly Rgba Track = Rgba.Hex("#1F2255");
    public static readonly Rgba Cooldown = Rgba.Hex("#10123A").WithAlpha((byte)170);
    /// <summary>The keyboard's focus ring: apart from every colour it is drawn over.</summary>
    public static readonly Rgba FocusRing = Rgba.Hex("#FF4FA3");

    /// <summary>
    /// Four entries repeat the hex values of Accent, Coral, Mint and Sky instead of reading them,
    /// so a palette change must be made here too. The array is shared and readonly protects only
    /// the reference; callers should not write to it.
    /// </summary>
    public static readonly Rgba[] Confetti =
    [
        Rgba.Hex("#FFB938"), Rgba.Hex("#FF6B6B"), Rgba.Hex("#3CCB8F"), Rgba.Hex("#5AB8FF"), Rgba.Hex("#C38BFF"), Rgba.White,
    ];

    // Corner radii, in canvas units.
    public const float TileRadius = 22;
    public const float PanelRadius = 40;
    public const float CardRadius = 56;
    /// <summary>
    /// A radius of 44 gives fully round ends to a shape 88 units high.
    /// </summary>
    public const float ButtonRadius = 44;

    // Shadows.
    public const float ShadowSmall = 6;
    public const float ShadowLarge = 14;

    // Type sizes.
    public const float Title = 104;
    /// <summary>
    /// TextWidth.Bold scales by these sizes: "A" has advance 74, so at 70 it is 0.74 × 70 = 51.8
    /// units wide.
    /// </summary>
    public const float Heading = 70;
    public const float Body = 46;
    public const float Small = 36;
    public const float Tiny = 30;
}
