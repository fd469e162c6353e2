using Pavo.UI;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>The settings card: one column of rows under the title, the card as tall as its
/// rows. A new setting is one more call on <see cref="SettingsRows"/>, in the order the rows
/// stand: the sound, the look and the motion, then the game's own.</summary>
internal static class SettingsScreen
{
    public const float CardW = 860, RowW = 740;

    public static SettingsView Build(SceneObject screens, GameSettings settings)
    {
        var root = Ui.Fill(Ui.Obj("SettingsView", screens));
        var view = root.AddComponent<SettingsView>();
        view.privacyPolicyUrl = settings.privacyPolicyUrl;
        var card = Ui.OverlayCard(root, CardW, 900, "Glyphs/settings", "Settings");
        view.card = card;
        var rows = new SettingsRows(card);
        // Each switch shows its stored value directly: on means "music muted", "sounds play"
        // and "no vibration", so the captions say exactly that.
        view.musicButton = rows.Toggle("Music", "Glyphs/music", "Mute music");
        view.musicVolume = rows.Slider("MusicVolume", "Music volume");
        view.soundButton = rows.Toggle("Sound", "Glyphs/sound", "Sound effects");
        view.soundVolume = rows.Slider("SoundVolume", "Sound volume");
        view.vibrationButton = rows.Toggle("Vibration", "Glyphs/vibration", "Mute vibration");
        view.reducedMotionButton = rows.Toggle("ReducedMotion", "Glyphs/motion", "Reduced motion");
        view.highContrastButton = rows.Toggle("HighContrast", "Glyphs/contrast", "High-contrast tiles");
        view.languageButton = rows.Choice("Language", "Glyphs/language", "Language", Texts.NameOf(Texts.Code), view.OnNextLanguage);
        rows.Button("PrivacyButton", "Privacy policy", "Glyphs/privacy", view.OnPrivacyPolicy);
        view.fullScreenButton = rows.Toggle("FullScreen", "Glyphs/fullscreen", "Full screen");
        rows.Button("HowToPlayButton", "How to play", "Glyphs/info", view.OnHowToPlay);
        view.versionText = rows.Note("Version", Texts.Format("Version {0}", GameVersion.Text));
        rows.Fit();
        Ui.IconButton(card, "CloseButton", CardW - 140, -40, 120, 120, Theme.Coral, Theme.CoralDark, "Glyphs/close", "Close", "Close the settings", view.OnClose, Theme.InkSoft, radius: 60);
        MenuScreens.BuildPrivacyPanel(root, view);
        return view;
    }
}

/// <summary>The rows of the settings card, stacked in the order they are added.</summary>
internal sealed class SettingsRows
{
    private const float Top = 215, Bottom = 60, Spacing = 16, RowH = 112, SliderH = 84, RowW = SettingsScreen.RowW;
    private static readonly Rgba RowColour = Rgba.Hex("#F1EEFA");

    private readonly Pavo.UI.CardFit _fit;
    private readonly SceneObject _column;

    public SettingsRows(SceneObject card)
    {
        var column = Ui.Obj("Rows", card).AddComponent<VerticalLayout>();
        column.Spacing = Spacing;
        _column = column.Owner;
        _fit = card.AddComponent<Pavo.UI.CardFit>();
        _fit.column = column;
        _fit.top = Top;
        _fit.bottom = Bottom;
    }

    /// <summary>Sizes the card to its rows; call once every row is in.</summary>
    public void Fit() => _fit.Fit();

    /// <summary>An icon, a caption and an on/off switch.</summary>
    public Toggle Toggle(string name, string icon, string caption)
    {
        var row = Row(name + "Row", RowH);
        Ui.Tinted(Ui.Picture(row, "Icon", icon, 30, (RowH - 70) / 2, 70, 70), Theme.PanelLight);
        Ui.Text(row, "Caption", 124, 0, 420, RowH, caption, Theme.Body - 4, Theme.Ink, bold: true, align: TextAlign.Left);
        var switchObj = Ui.Rect(Ui.Obj("Switch", row), RowW - 200, (RowH - 80) / 2, 170, 80);
        Ui.Shape(switchObj, Theme.InkSoft.WithAlpha((byte)120), 40, raycast: true);
        var on = Ui.Obj("On", switchObj);
        on.Transform.Stretch();
        Ui.Shape(on, Theme.Mint, 40);
        Ui.Box(on, "Knob", 96, 6, 68, 68, Rgba.White, 34, 3);
        var off = Ui.Obj("Off", switchObj);
        off.Transform.Stretch();
        Ui.Box(off, "Knob", 6, 6, 68, 68, Rgba.White, 34, 3);
        var toggle = switchObj.AddComponent<Toggle>();
        toggle.OnGraphic = on;
        toggle.OffGraphic = off;
        on.SetActive(false);
        return toggle;
    }

    /// <summary>A caption and a track from 0 to 100%, under the switch it belongs to.</summary>
    public Slider Slider(string name, string caption)
    {
        var row = Row(name + "Row", SliderH);
        Ui.Text(row, "Caption", 124, 0, 250, SliderH, caption, Theme.Tiny, Theme.InkSoft, bold: true, align: TextAlign.Left);
        const float trackX = 390, trackW = 300, trackH = 22;
        var track = Ui.Box(row, "Track", trackX, (SliderH - trackH) / 2, trackW, trackH, Theme.InkSoft.WithAlpha((byte)90), trackH / 2).Owner;
        // A taller, invisible strip takes the presses, so the thin track is easy to catch.
        var hit = Ui.Rect(Ui.Obj("Hit", row), trackX - 20, 0, trackW + 40, SliderH);
        Ui.Shape(hit, Rgba.Clear, 0, raycast: true);
        var fill = Ui.Obj("Fill", track);
        fill.Transform.AnchorMin = new System.Numerics.Vector2(0, 0);
        fill.Transform.AnchorMax = new System.Numerics.Vector2(0, 1);
        fill.Transform.Pivot = new System.Numerics.Vector2(0, 0.5f);
        fill.Transform.SizeDelta = new System.Numerics.Vector2(trackW, 0);
        Ui.Shape(fill, Theme.Mint, trackH / 2);
        var knob = Ui.Obj("Knob", track);
        knob.Transform.AnchorMin = knob.Transform.AnchorMax = new System.Numerics.Vector2(0, 0.5f);
        knob.Transform.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        knob.Transform.SizeDelta = new System.Numerics.Vector2(52, 52);
        Ui.Shape(knob, Rgba.White, 26, 3);
        var slider = hit.AddComponent<Slider>();
        slider.Fill = fill.Transform;
        slider.Knob = knob.Transform;
        // The hit strip is wider than the track: the value is read over the track alone.
        slider.Track = track.Transform;
        return slider;
    }

    /// <summary>An icon, a caption and a button that shows the value chosen and moves to the next.</summary>
    public CustomButton Choice(string name, string icon, string caption, string value, Action onClick)
    {
        var row = Row(name + "Row", RowH);
        Ui.Tinted(Ui.Picture(row, "Icon", icon, 30, (RowH - 70) / 2, 70, 70), Theme.PanelLight);
        Ui.Text(row, "Caption", 124, 0, 250, RowH, caption, Theme.Body - 4, Theme.Ink, bold: true, align: TextAlign.Left);
        // The value is a name in its own language, never translated.
        var button = Ui.Button(row, "Choice", RowW - 360, (RowH - 86) / 2, 330, 86, Theme.PanelLight, Theme.Panel, null, onClick, radius: 36);
        var face = button.Owner.FindChild("Face")!;
        var label = Ui.Text(face, "Value", 0, 0, 330, 76, "", Theme.Small - 4, Theme.Text, bold: true);
        label.Text = value;
        return button;
    }

    /// <summary>A wide button with an icon and a caption (the privacy policy, how to play).</summary>
    public CustomButton Button(string name, string caption, string icon, Action onClick) =>
        Ui.Button(_column, name, 0, 0, RowW - 100, 110, Theme.PanelLight, Theme.Panel, caption, onClick, icon, captionSize: Theme.Small);

    /// <summary>A line of small print (the version).</summary>
    public Label Note(string name, string text) =>
        Ui.Text(_column, name, 0, 0, RowW, 44, text, Theme.Tiny, Theme.InkSoft);

    private SceneObject Row(string name, float height) => Ui.Box(_column, name, 0, 0, RowW, height, RowColour, 36).Owner;
}
