using System.Numerics;
using Pavo.UI;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>Small factory for the authored scene's controls, all in the theme's look.
/// Positions are given from the parent's top-left corner, y growing downward.</summary>
internal static class Ui
{
    public static SceneObject Obj(string name, SceneObject? parent) => SceneObject.Create(name, parent);

    /// <summary>Places a rectangle of w × h with its top-left corner at (x, y) inside the parent.</summary>
    public static SceneObject Rect(SceneObject obj, float x, float y, float w, float h)
    {
        var t = obj.Transform;
        t.AnchorMin = t.AnchorMax = new Vector2(0, 1);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(w, h);
        t.AnchoredPosition = new Vector2(x + w / 2, -(y + h / 2));
        return obj;
    }

    /// <summary>Places a rectangle centred on the parent's centre, offset by (dx, dy) (y down).</summary>
    public static SceneObject Centered(SceneObject obj, float dx, float dy, float w, float h)
    {
        var t = obj.Transform;
        t.AnchorMin = t.AnchorMax = t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(w, h);
        t.AnchoredPosition = new Vector2(dx, -dy);
        return obj;
    }

    public static SceneObject Fill(SceneObject obj)
    {
        obj.Transform.Stretch();
        return obj;
    }

    public static Image Box(SceneObject parent, string name, float x, float y, float w, float h, Rgba color,
        float radius = Theme.PanelRadius, float shadow = 0, bool raycast = false)
    {
        var obj = Rect(Obj(name, parent), x, y, w, h);
        return Shape(obj, color, radius, shadow, raycast);
    }

    public static Image Shape(SceneObject obj, Rgba color, float radius = Theme.PanelRadius, float shadow = 0, bool raycast = false)
    {
        var img = obj.AddComponent<Image>();
        img.Color = color;
        img.Shape = radius <= 0 ? ShapeKind.Rectangle : ShapeKind.Rounded;
        img.CornerRadius = radius;
        img.ShadowOffset = shadow;
        img.RaycastTarget = raycast;
        return img;
    }

    public static Image Picture(SceneObject parent, string name, string resource, float x, float y, float w, float h)
    {
        var obj = Rect(Obj(name, parent), x, y, w, h);
        var img = obj.AddComponent<Image>();
        img.Sprite = Assets.Sprite(resource);
        img.RaycastTarget = false;
        return img;
    }

    public static Image PictureCentered(SceneObject parent, string name, string resource, float dx, float dy, float size)
    {
        var obj = Centered(Obj(name, parent), dx, dy, size, size);
        var img = obj.AddComponent<Image>();
        img.Sprite = Assets.Sprite(resource);
        img.RaycastTarget = false;
        return img;
    }

    public static Label Text(SceneObject parent, string name, float x, float y, float w, float h, string text,
        float size = Theme.Body, Rgba? color = null, bool bold = false, TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var obj = Rect(Obj(name, parent), x, y, w, h);
        return Label(obj, text, size, color, bold, align, wrap);
    }

    public static Label Label(SceneObject obj, string text, float size = Theme.Body, Rgba? color = null, bool bold = false,
        TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color ?? Theme.Text;
        label.Bold = bold;
        label.Align = align;
        label.Wrap = wrap;
        return label;
    }

    /// <summary>A raised, rounded button: a darker side under a coloured face, with an optional
    /// icon and caption.</summary>
    public static CustomButton Button(SceneObject parent, string name, float x, float y, float w, float h,
        Rgba face, Rgba side, string? caption, Action? onClick, string? icon = null, float radius = Theme.ButtonRadius,
        float captionSize = Theme.Body)
    {
        var root = Rect(Obj(name, parent), x, y, w, h);
        var sideImg = Shape(Rect(Obj("Side", root), 0, 8, w, h - 8), side, radius, Theme.ShadowSmall);
        sideImg.RaycastTarget = false;
        var faceImg = Shape(Rect(Obj("Face", root), 0, 0, w, h - 10), face, radius, raycast: true);
        var button = root.AddComponent<CustomButton>();
        button.TargetGraphic = faceImg;
        if (onClick != null) button.OnClick.Add(onClick);
        var faceObj = faceImg.Owner;
        if (icon != null && caption != null)
        {
            var iconSize = Math.Min(h - 34, 84);
            Picture(faceObj, "Icon", icon, 28, (h - 10 - iconSize) / 2, iconSize, iconSize);
            Text(faceObj, "Caption", 28 + iconSize, 0, w - 28 - iconSize - 20, h - 10, caption, captionSize, Theme.Text, bold: true);
        }
        else if (icon != null)
        {
            var iconSize = Math.Min(w, h - 10) * 0.62f;
            PictureCentered(faceObj, "Icon", icon, 0, 0, iconSize);
        }
        else if (caption != null)
        {
            Text(faceObj, "Caption", 0, 0, w, h - 10, caption, captionSize, Theme.Text, bold: true);
        }
        return button;
    }

    /// <summary>A full-screen dimmer that catches every press behind an overlay.</summary>
    public static Image Dimmer(SceneObject parent)
    {
        var obj = Fill(Obj("Dimmer", parent));
        var img = Shape(obj, Theme.Dim, 0, raycast: true);
        return img;
    }

    /// <summary>A centred white card with a soft shadow.</summary>
    public static SceneObject Card(SceneObject parent, float w, float h)
    {
        var card = Centered(Obj("Card", parent), 0, 0, w, h);
        Shape(card, Theme.Card, Theme.CardRadius, Theme.ShadowLarge, raycast: true);
        return card;
    }

    /// <summary>The frame of every overlay: a dimmer over what lies beneath, a card that pops in
    /// (calling <paramref name="onShown"/> when it has), and an optional picture and title on top.</summary>
    public static SceneObject OverlayCard(SceneObject root, float w, float h, string? icon, string? title,
        Action? onShown = null, bool unscaled = true)
    {
        Dimmer(root);
        var card = Card(root, w, h);
        PopIn(card, onShown, unscaled);
        if (icon != null) Picture(card, "Icon", icon, (w - 120) / 2, -60, 120, 120);
        if (title != null) Text(card, "Title", 0, 90, w, 110, title, Theme.Heading, Theme.Ink, bold: true);
        return card;
    }

    public static TweenAnimation PopIn(SceneObject obj, Action? onComplete = null, bool unscaled = false)
    {
        var anim = obj.AddComponent<TweenAnimation>();
        anim.Kind = TweenKind.PopIn;
        anim.Duration = 0.32f;
        anim.Loop = false;
        anim.Unscaled = unscaled;
        if (onComplete != null) anim.OnComplete.Add(onComplete);
        return anim;
    }
}
