using System.Numerics;
using Pavo.Managers;
using Pavo.SceneSetup;
using Threefold.Engine;

namespace Pavo.UI;

/// <summary>
/// How a tile looks for its layer: the higher it lies, the deeper the shadow it casts on the
/// tiles below, so the layers read as a stack; a covered tile is shaded only lightly, so
/// its picture stays readable.
/// </summary>
public class TileLook : Component
{
    public Image? side;
    public float shadowBase = 6;
    public float shadowPerLayer = 6;
    public byte shadowAlphaBase = 80;
    public byte shadowAlphaPerLayer = 40;
    /// <summary>How far each layer is drawn raised above the one below, in canvas units
    /// (up and a little to the left, towards the light).</summary>
    public Vector2 liftPerLayer = new(-2, 4);

    /// <summary>The shade over a covered tile: one step darker for each layer further down,
    /// so the depth of a four-layer board reads at a glance (steeper steps in high contrast).</summary>
    public Image? shade;
    /// <summary>The face, outlined while the tile is free in high contrast.</summary>
    public Image? face;
    /// <summary>The shade's opacity on the bottom layer, and how much lighter each layer above is.</summary>
    public byte shadeAlphaBottom = 145, shadeAlphaPerLayer = 20;
    public byte contrastAlphaBottom = 230, contrastAlphaPerLayer = 40;
    public float freeOutline = 5;

    public int Layer { get; private set; }

    public void SetLayer(int layer)
    {
        Layer = layer;
        GetComponent<TileMotion>()?.SetRest(liftPerLayer * layer);
        var contrast = Manager.DataManager?.IsHighContrast ?? false;
        if (shade != null)
        {
            var alpha = contrast ? contrastAlphaBottom - contrastAlphaPerLayer * layer : shadeAlphaBottom - shadeAlphaPerLayer * layer;
            shade.Color = Theme.TileMask.WithAlpha((byte)Math.Clamp(alpha, 40, 255));
        }
        if (face != null)
        {
            face.OutlineWidth = contrast ? freeOutline : 0;
            face.OutlineColor = Theme.Ink;
        }
        if (side == null) return;
        side.ShadowOffset = shadowBase + shadowPerLayer * layer;
        side.ShadowColor = new Rgba(12, 12, 44, (byte)Math.Min(255, shadowAlphaBase + shadowAlphaPerLayer * layer));
    }

    /// <summary>Covered tiles lose the free tile's outline under their shade.</summary>
    public void SetCovered(bool covered)
    {
        if (face == null || !(Manager.DataManager?.IsHighContrast ?? false)) return;
        face.OutlineWidth = covered ? 0 : freeOutline;
    }
}
