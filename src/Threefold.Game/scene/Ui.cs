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
        obj.Transform.PlaceFromTopLeft(x, y, w, h);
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
        // Authored texts are written in English and shown in the player's language.
        label.Text = Texts.Get(text);
        label.FontSize = size;
        label.Color = color ?? Theme.Text;
        label.Bold = bold;
        label.Align = align;
        label.Wrap = wrap;
        return label;
    }

    /// <summary>A raised, rounded button: a darker side under a coloured face, with an optional
    /// icon and caption. A glyph icon takes the caption's colour; with a caption, the two are
    /// centred together.</summary>
    public static CustomButton Button(SceneObject parent, string name, float x, float y, float w, float h,
        Rgba face, Rgba side, string? caption, Action? onClick, string? icon = null, float radius = Theme.ButtonRadius,
        float captionSize = Theme.Body, Rgba? ink = null)
    {
        var root = Rect(Obj(name, parent), x, y, w, h);
        var sideImg = Shape(Rect(Obj("Side", root), 0, 8, w, h - 8), side, radius, Theme.ShadowSmall);
        sideImg.RaycastTarget = false;
        var faceImg = Shape(Rect(Obj("Face", root), 0, 0, w, h - 10), face, radius, raycast: true);
        var button = root.AddComponent<CustomButton>();
        button.TargetGraphic = faceImg;
        if (onClick != null) button.OnClick.Add(onClick);
        var faceObj = faceImg.Owner;
        var color = ink ?? Theme.Text;
        var faceH = h - 10;
        if (icon != null && caption != null)
        {
            var iconSize = Math.Min(faceH * 0.5f, 84);
            const float gap = 18;
            // A caption too long for the face in the player's language is set a little smaller.
            captionSize = FitSize(caption, captionSize, w - iconSize - gap - 40);
            var textW = TextWidth.Bold(Texts.Get(caption), captionSize);
            var left = Math.Max(16, (w - iconSize - gap - textW) / 2);
            var img = Picture(faceObj, "Icon", icon, left, (faceH - iconSize) / 2, iconSize, iconSize);
            if (IsGlyph(icon)) img.Color = color;
            var textX = left + iconSize + gap;
            Text(faceObj, "Caption", textX, 0, Math.Max(10, w - textX - 8), faceH, caption, captionSize, color, bold: true, align: TextAlign.Left);
        }
        else if (icon != null)
        {
            var iconSize = Math.Min(w, faceH) * (IsGlyph(icon) ? 0.5f : 0.62f);
            var img = PictureCentered(faceObj, "Icon", icon, 0, 0, iconSize);
            if (IsGlyph(icon)) img.Color = color;
        }
        else if (caption != null)
        {
            Text(faceObj, "Caption", 0, 0, w, faceH, caption, FitSize(caption, captionSize, w - 24), color, bold: true);
        }
        return button;
    }

    /// <summary>The type size, no larger than <paramref name="size"/> and no smaller than two
    /// thirds of it, at which a bold caption in the player's language fits in one line of
    /// <paramref name="width"/>.</summary>
    public static float FitSize(string english, float size, float width)
    {
        var text = Texts.Get(english);
        var at = TextWidth.Bold(text, size);
        // A tenth to spare: the table of widths is close, not exact, for letters beyond ASCII.
        return at * 1.1f <= width ? size : MathF.Max(size * 2 / 3, size * width / (at * 1.1f));
    }

    /// <summary>The height of the caption under an icon button.</summary>
    public const float IconCaptionH = 48;

    /// <summary>An icon button with a short caption under it and a hint for the mouse and the
    /// keyboard's ring; the caption takes <see cref="IconCaptionH"/> below the button.</summary>
    public static CustomButton IconButton(SceneObject parent, string name, float x, float y, float w, float h,
        Rgba face, Rgba side, string icon, string caption, string hint, Action? onClick, Rgba captionColor,
        float radius = Theme.ButtonRadius, Rgba? ink = null)
    {
        var button = Button(parent, name, x, y, w, h, face, side, null, onClick, icon, radius, ink: ink);
        Text(button.Owner, "Caption", -30, h + 2, w + 60, IconCaptionH, caption, FitSize(caption, Theme.Tiny + 2, w + 60), captionColor, bold: true);
        button.hint = hint;
        return button;
    }

    /// <summary>Flat glyphs are drawn white, to be tinted; emoji pictures keep their colours.</summary>
    public static bool IsGlyph(string resource) => resource.StartsWith("Glyphs/", StringComparison.Ordinal);

    /// <summary>Gives a glyph its colour.</summary>
    public static Image Tinted(Image glyph, Rgba color)
    {
        glyph.Color = color;
        return glyph;
    }

    /// <summary>A round coloured badge with a white glyph in it.</summary>
    public static Image Badge(SceneObject parent, string name, string glyph, float x, float y, float size, Rgba color)
    {
        var badge = Shape(Rect(Obj(name, parent), x, y, size, size), color, size / 2, Theme.ShadowSmall);
        badge.Shape = ShapeKind.Circle;
        badge.OutlineWidth = 6;
        badge.OutlineColor = Theme.Card;
        Tinted(PictureCentered(badge.Owner, "Glyph", glyph, 0, 0, size * 0.52f), Theme.Text);
        return badge;
    }

    /// <summary>A burst of particles on an object: how many, how long they live, how fast they
    /// leave, how heavy and how big they are.</summary>
    public static ParticleEffect Particles(SceneObject obj, ParticleShape shape, Rgba[] colors, int count, float lifetime,
        (float Min, float Max) speed, float gravity, (float Min, float Max) size)
    {
        var particles = obj.AddComponent<ParticleEffect>();
        particles.Shape = shape;
        particles.Colors = colors;
        particles.Count = count;
        particles.Lifetime = lifetime;
        particles.SpeedMin = speed.Min;
        particles.SpeedMax = speed.Max;
        particles.Gravity = gravity;
        particles.SizeMin = size.Min;
        particles.SizeMax = size.Max;
        return particles;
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
    /// (calling <paramref name="onShown"/> when it has), and an optional badge and title on top.</summary>
    public static SceneObject OverlayCard(SceneObject root, float w, float h, string? icon, string? title,
        Action? onShown = null, bool unscaled = true, Rgba? badge = null)
    {
        Dimmer(root);
        var card = Card(root, w, h);
        PopIn(card, onShown, unscaled);
        if (icon != null) Badge(card, "Icon", icon, (w - 140) / 2, -70, 140, badge ?? Theme.PanelLight);
        if (title != null) Text(card, "Title", 0, 90, w, 110, title, Theme.Heading, Theme.Ink, bold: true);
        return card;
    }

    /// <summary>An endless gentle beat of the object's scale, from when it is shown.</summary>
    public static TweenAnimation Pulse(SceneObject obj, float duration, float strength) =>
        Tween(obj, TweenKind.Pulse, duration, strength);

    /// <summary>A shake that runs once each time it is restarted (a knock, a full bar), never by itself.</summary>
    public static TweenAnimation Shake(SceneObject obj, float duration, float strength)
    {
        var anim = Tween(obj, TweenKind.Shake, duration, strength);
        anim.Loop = false;
        anim.PlayOnEnable = false;
        return anim;
    }

    /// <summary>A flash of <paramref name="target"/> towards white that runs once each time it is
    /// restarted (a refused press, with reduced motion), never by itself.</summary>
    public static TweenAnimation Flash(SceneObject obj, Graphic target, float duration, float strength)
    {
        var anim = Tween(obj, TweenKind.Flash, duration, strength);
        anim.Target = target;
        anim.Loop = false;
        anim.PlayOnEnable = false;
        return anim;
    }

    private static TweenAnimation Tween(SceneObject obj, TweenKind kind, float duration, float strength)
    {
        var anim = obj.AddComponent<TweenAnimation>();
        anim.Kind = kind;
        anim.Duration = duration;
        anim.Strength = strength;
        return anim;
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
