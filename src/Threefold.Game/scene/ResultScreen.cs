using Pavo.Views;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>The result card over the gameplay screen, with its won and failed looks.</summary>
internal static class ResultScreen
{
    // Layout, canvas units from the card's top-left corner.
    private const float CardW = 900, CardH = 1060;
    private const float RibbonW = 660, RibbonH = 124, RibbonY = -58;
    // The card is as tall as its column (message, time, notes, buttons), which starts under the
    // stars; the height above is only the largest, a last level won with its note.
    private const float ColumnY = 365, ColumnGap = 22, ButtonsGap = 16, BottomPad = 44;
    private const float TimeW = 600, TimeH = 104;
    private const float ButtonW = 250, ButtonH = 170;
    // The stars, the middle one raised and larger, landing one after another once the card is up.
    private static readonly float[] StarX = [118, 340, 592], StarY = [128, 86, 128], StarSize = [190, 220, 190];
    private const float StarFirst = 0.3f, StarGap = 0.28f, StarPop = 0.34f;

    public static LevelCompleteView Build(SceneObject screens, int lastLevel)
    {
        var root = Ui.Fill(Ui.Obj("LevelCompleteView", screens));
        var view = root.AddComponent<LevelCompleteView>();
        view.lastLevel = lastLevel <= 0 ? int.MaxValue : lastLevel;
        // Everything the player sees, so its appearance can wait a moment after a full bar.
        var content = Ui.Fill(Ui.Obj("Content", root));
        view.content = content;
        var card = Ui.OverlayCard(content, CardW, CardH, null, null, view.OnAnimationComplete, unscaled: false);

        view.levelComplete = Ribbon(card, "Completed", "LEVEL COMPLETE", Theme.Mint, Theme.MintDark);
        view.levelFailed = Ribbon(card, "Failed", "LEVEL FAILED", Theme.Coral, Theme.CoralDark);

        var stars = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            Ui.Picture(card, "Empty" + i, "Ui/star_empty", StarX[i], StarY[i], StarSize[i], StarSize[i]).Color = Rgba.White.WithAlpha((byte)110);
            stars[i] = Ui.Picture(card, "Star" + i, "Ui/star", StarX[i], StarY[i], StarSize[i], StarSize[i]).Owner;
            var index = i;
            var land = Ui.PopIn(stars[i], () => view.OnStarLanded(index));
            land.Duration = StarPop;
            land.Delay = StarFirst + StarGap * i;
        }
        view.stars = stars;

        // The message, the time taken, the notes and the buttons, stacked under the stars;
        // whatever a result does not show takes no room, and the card closes up around the rest.
        var middle = Ui.Obj("Column", card);
        var column = middle.AddComponent<VerticalLayout>();
        column.Spacing = ColumnGap;
        column.CenterColumn = true;
        var fit = card.AddComponent<Pavo.UI.CardFit>();
        fit.column = column;
        fit.top = ColumnY;
        fit.bottom = BottomPad;
        view.cardFit = fit;
        view.levelMessage = Ui.Label(Sized(middle, "Message", CardW - 80, 96), "", Theme.Heading, Theme.Ink, bold: true);

        var timeRow = Sized(middle, "TimeRow", TimeW, TimeH);
        Ui.Shape(timeRow, Rgba.Hex("#EFEAFB"), TimeH / 2);
        Ui.Tinted(Ui.Picture(timeRow, "Clock", "Glyphs/timer", 34, 24, 56, 56), Theme.InkSoft);
        view.timeCaption = Ui.Text(timeRow, "Caption", 110, 0, 220, TimeH, LevelCompleteView.TimeTakenText, Theme.Small, Theme.InkSoft, bold: true, align: TextAlign.Left);
        view.textTime = Ui.Text(timeRow, "Time", 300, 0, TimeW - 336, TimeH, "00:00:000", Theme.Body, Theme.Ink, bold: true, align: TextAlign.Right);
        view.timeRow = timeRow;
        view.timeCaptionColor = Theme.InkSoft;
        view.newBestColor = Theme.MintDark;
        view.bestLine = Ui.Label(Sized(middle, "BestLine", TimeW, 56), "", Theme.Small, Theme.InkSoft, bold: true);

        view.notEnoughStar = Ui.Label(Sized(middle, "NotEnoughStars", CardW - 140, 120),
            LevelCompleteView.NoStarText, Theme.Small, Theme.InkSoft, wrap: true).Owner;
        view.allLevelsDone = Ui.Label(Sized(middle, "AllDone", CardW - 140, 124),
            "You have finished every level. Wonderful!", Theme.Body, Theme.MintDark, bold: true, wrap: true).Owner;

        // Home, Replay and Next in a centred row; without Next the other two close up.
        Sized(middle, "Gap", 1, ButtonsGap);
        var row = Sized(middle, "Buttons", CardW - 80, ButtonH + 60);
        var rowLayout = row.AddComponent<HorizontalLayout>();
        rowLayout.Spacing = 15;
        rowLayout.CenterRow = true;
        ResultButton(row, "HomeButton", "Home", "Glyphs/home", Theme.Sky, Theme.SkyDark, view.OnHome, ButtonW, ButtonH);
        ResultButton(row, "ReplayButton", "Replay", "Glyphs/replay", Theme.Accent, Theme.AccentDark, view.OnReplay, ButtonW, ButtonH);
        view.nextButton = ResultButton(row, "NextButton", "Next", "Glyphs/next", Theme.Mint, Theme.MintDark, view.OnNext, ButtonW, ButtonH);

        var confetti = Ui.Particles(Ui.Centered(Ui.Obj("Celebration", content), 0, -560, 10, 10), ParticleShape.Square, Theme.Confetti,
            count: 90, lifetime: 2.2f, speed: (3f, 6.5f), gravity: -5f, size: (16, 32));
        confetti.SpreadDegrees = 110;
        confetti.EmitArea = new System.Numerics.Vector2(1.6f, 0.1f);
        view.particleSystem = confetti;
        return view;
    }

    /// <summary>The headline on a raised ribbon across the card's top edge.</summary>
    private static SceneObject Ribbon(SceneObject card, string name, string title, Rgba face, Rgba side)
    {
        var group = Ui.Fill(Ui.Obj(name, card));
        var x = (CardW - RibbonW) / 2;
        Ui.Box(group, "RibbonSide", x, RibbonY + 10, RibbonW, RibbonH, side, RibbonH / 2, Theme.ShadowSmall);
        Ui.Box(group, "Ribbon", x, RibbonY, RibbonW, RibbonH, face, RibbonH / 2);
        Ui.Text(group, "Title", x, RibbonY, RibbonW, RibbonH, title, Theme.Heading - 8, Theme.Text, bold: true);
        return group;
    }

    /// <summary>An empty child of the given size, for a layout to place.</summary>
    private static SceneObject Sized(SceneObject parent, string name, float w, float h)
    {
        var obj = Ui.Obj(name, parent);
        obj.Transform.AnchorMin = obj.Transform.AnchorMax = new System.Numerics.Vector2(0, 1);
        obj.Transform.SizeDelta = new System.Numerics.Vector2(w, h);
        return obj;
    }

    /// <summary>A big icon button with its caption under it, as one piece for the row.</summary>
    private static SceneObject ResultButton(SceneObject row, string name, string caption, string icon, Rgba face, Rgba side, Action onClick, float w, float h)
    {
        var cell = Ui.Obj(name + "Cell", row);
        cell.Transform.SizeDelta = new System.Numerics.Vector2(w, h + 60);
        Ui.Button(cell, name, 0, 0, w, h, face, side, null, onClick, icon: icon);
        Ui.Text(cell, "Caption", 0, h + 4, w, 56, caption, Theme.Small, Theme.InkSoft, bold: true);
        return cell;
    }
}
