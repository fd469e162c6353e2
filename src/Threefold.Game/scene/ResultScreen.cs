using Pavo.Views;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>The result card over the gameplay screen, with its won and failed looks.</summary>
internal static class ResultScreen
{
    private const float CardW = 900, CardH = 1240;

    public static LevelCompleteView Build(SceneObject screens, int lastLevel)
    {
        var root = Ui.Fill(Ui.Obj("LevelCompleteView", screens));
        var view = root.AddComponent<LevelCompleteView>();
        view.lastLevel = lastLevel <= 0 ? int.MaxValue : lastLevel;
        var card = Ui.OverlayCard(root, CardW, CardH, null, null, view.OnAnimationComplete, unscaled: false);

        // Ribbon with the headline, one for each ending.
        var won = Ui.Fill(Ui.Obj("Completed", card));
        Ui.Box(won, "Ribbon", 110, -50, CardW - 220, 140, Theme.Mint, 70, Theme.ShadowSmall);
        Ui.Text(won, "Title", 110, -50, CardW - 220, 130, "LEVEL COMPLETE", Theme.Heading - 8, Theme.Text, bold: true);
        Ui.Picture(won, "Party", "Ui/party", 40, -80, 130, 130);
        view.levelComplete = won;

        var failed = Ui.Fill(Ui.Obj("Failed", card));
        Ui.Box(failed, "Ribbon", 110, -50, CardW - 220, 140, Theme.Coral, 70, Theme.ShadowSmall);
        Ui.Text(failed, "Title", 110, -50, CardW - 220, 130, "LEVEL FAILED", Theme.Heading - 8, Theme.Text, bold: true);
        Ui.Picture(failed, "Sad", "Ui/sad", 40, -80, 130, 130);
        view.levelFailed = failed;

        // Three stars, the middle one raised; grey ones behind show what could be earned.
        var stars = new SceneObject[3];
        float[] xs = [140, 345, 570];
        float[] ys = [200, 150, 200];
        float[] sizes = [190, 210, 190];
        for (var i = 0; i < 3; i++)
        {
            Ui.Picture(card, "Empty" + i, "Ui/star_empty", xs[i], ys[i], sizes[i], sizes[i]).Color = Rgba.White.WithAlpha((byte)110);
            stars[i] = Ui.Picture(card, "Star" + i, "Ui/star", xs[i], ys[i], sizes[i], sizes[i]).Owner;
            var twinkle = stars[i].AddComponent<TweenAnimation>();
            twinkle.Kind = TweenKind.PopIn;
            twinkle.Duration = 0.35f + 0.12f * i;
            twinkle.Loop = false;
        }
        view.stars = stars;

        view.levelMessage = Ui.Text(card, "Message", 40, 420, CardW - 80, 100, "", Theme.Heading, Theme.Ink, bold: true);

        // The time taken only means something for a finished level, so it sits in that group.
        var timeRow = Ui.Box(won, "TimeRow", 200, 540, CardW - 400, 100, Rgba.Hex("#EFEAFB"), 50);
        Ui.Picture(timeRow.Owner, "Clock", "Ui/clock", 26, 14, 72, 72);
        view.textTime = Ui.Text(timeRow.Owner, "Time", 90, 0, CardW - 400 - 110, 100, "00:00:000", Theme.Body, Theme.Ink, bold: true);

        view.notEnoughStar = Ui.Text(card, "NotEnoughStars", 70, 670, CardW - 140, 130,
            LevelCompleteView.NoStarText, Theme.Small, Theme.InkSoft, wrap: true).Owner;
        view.allLevelsDone = Ui.Text(card, "AllDone", 70, 670, CardW - 140, 130,
            "You have finished every level. Wonderful!", Theme.Body, Theme.MintDark, bold: true, wrap: true).Owner;

        // Home, Replay and Next in a centred row; without Next the other two close up.
        const float bw = 250, bh = 170;
        var row = Ui.Rect(Ui.Obj("Buttons", card), 40, 860, CardW - 80, bh + 60);
        var rowLayout = row.AddComponent<HorizontalLayout>();
        rowLayout.Spacing = 15;
        rowLayout.CenterRow = true;
        ResultButton(row, "HomeButton", "Home", "Glyphs/home", Theme.Sky, Theme.SkyDark, view.OnHome, bw, bh);
        ResultButton(row, "ReplayButton", "Replay", "Glyphs/replay", Theme.Accent, Theme.AccentDark, view.OnReplay, bw, bh);
        view.nextButton = ResultButton(row, "NextButton", "Next", "Glyphs/next", Theme.Mint, Theme.MintDark, view.OnNext, bw, bh);

        var confetti = Ui.Particles(Ui.Centered(Ui.Obj("Celebration", root), 0, -560, 10, 10), ParticleShape.Square, Theme.Confetti,
            count: 90, lifetime: 2.2f, speed: (3f, 6.5f), gravity: -5f, size: (16, 32));
        confetti.SpreadDegrees = 110;
        confetti.EmitArea = new System.Numerics.Vector2(1.6f, 0.1f);
        view.particleSystem = confetti;
        return view;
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
