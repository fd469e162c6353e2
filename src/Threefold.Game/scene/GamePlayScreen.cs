using System.Numerics;
using Pavo.GamePlay;
using Pavo.Managers;
using Pavo.Rules;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.SceneSetup;

/// <summary>The gameplay screen: top bar with the clock, the board, the match bar and the
/// power buttons, with room for the banner at the bottom.</summary>
internal static class GamePlayScreen
{
    // Layout, canvas units from the top-left corner.
    private const float TopY = 36, TopH = 120;
    private const float ClockY = 186, ClockH = 60;
    // The fill starts a marker's width plus the track's round end in, so the first marker, on
    // the fill's left end, sits clear of that end.
    private const float MarkerSize = 68, MarkerInset = MarkerSize / 2 + ClockH / 2;
    private const float BoardX = 100, BoardY = 286;
    private const float BarY = 1420, BarPanelH = 170;
    private const float BarSpacing = 18;
    private const float PowerY = 1612, PowerW = 250, PowerH = 150;
    private const float DamagedY = 20, DamagedH = 250;

    public static GamePlayView Build(SceneObject screens, GameSettings settings, GamePlayManager gamePlay, GridManager grid)
    {
        var root = Ui.Fill(Ui.Obj("GamePlayView", screens));
        var view = root.AddComponent<GamePlayView>();

        BuildTopBar(root, view);
        BuildBoard(root, settings.Board, settings.fairDeals, grid);
        view.resultBar = BuildBar(root, settings.Board.TileSize);
        // A set's sparkles burst over the bar and the board but under the power buttons and their captions.
        var effect = Ui.Centered(Ui.Obj("SetEffect", root), 0, 0, 10, 10);
        view.resultBar!.particleSystem = Ui.Particles(effect, ParticleShape.Star, [Theme.Accent, Rgba.White, Theme.Mint, Rgba.Hex("#FFE08A")],
            count: 40, lifetime: 0.7f, speed: (1.6f, 4.2f), gravity: -2.5f, size: (24, 44));
        BuildPowerButtons(root, view);

        var holder = Ui.Fill(Ui.Obj("MovingTiles", root));
        gamePlay.movingTileHolder = holder.Transform;
        BuildDamagedLevel(root, view);
        view.trialNote = Ui.Text(root, "TrialNote", 60, ClockY + ClockH + 4, 960, 34, GamePlayView.TrialNote, Theme.Tiny, Theme.TextSoft, bold: true).Owner;
        view.trialNote.SetActive(false);
        return view;
    }

    /// <summary>A strip over the top bar: what is wrong and the way back. It leaves the board
    /// alone, so whatever can still be tapped can be.</summary>
    private static void BuildDamagedLevel(SceneObject root, GamePlayView view)
    {
        var panel = Ui.Box(root, "DamagedLevel", 30, DamagedY, 1020, DamagedH, Theme.Card, Theme.PanelRadius, Theme.ShadowLarge, raycast: true).Owner;
        view.damagedLevelText = Ui.Text(panel, "Text", 40, 10, 660, DamagedH - 20, "", Theme.Small, Theme.Ink, bold: true, align: TextAlign.Left, wrap: true);
        Ui.Button(panel, "LevelsButton", 720, (DamagedH - 150) / 2, 270, 150, Theme.Sky, Theme.SkyDark, "Levels", view.OnBackToMap, "Glyphs/levels");
        panel.SetActive(false);
        view.damagedLevel = panel;
    }

    private static void BuildTopBar(SceneObject root, GamePlayView view)
    {
        // The one icon button without a caption: the star bar lies under it. Its hint names it.
        // The caption sits on the face, under the glyph: the star bar right below leaves no room beneath.
        var pause = Ui.Button(root, "PauseButton", 40, TopY, 120, TopH, Theme.TileFace, Theme.TileSide, null, view.OnPause);
        pause.hint = "Pause (P)";
        var pauseFace = pause.Owner.FindChild("Face")!;
        Ui.Tinted(Ui.Picture(pauseFace, "Icon", "Glyphs/pause", 32, 10, 56, 56), Theme.Ink);
        Ui.Text(pauseFace, "Caption", 0, 68, 120, 36, "Pause", Ui.FitSize("Pause", Theme.Tiny, 112), Theme.Ink, bold: true);

        var levelPill = Ui.Box(root, "LevelPill", 380, TopY, 320, TopH - 10, Theme.Panel, Theme.PanelRadius, Theme.ShadowSmall).Owner;
        view.levelCaption = Ui.Text(levelPill, "Caption", 0, 8, 320, 36, GamePlayView.LevelCaption, Theme.Tiny, Theme.TextSoft, bold: true);
        view.levelText = Ui.Text(levelPill, "Number", 0, 36, 320, 66, "1", Theme.Heading - 6, Theme.Accent, bold: true);

        var setsPill = Ui.Box(root, "SetsPill", 800, TopY, 240, TopH - 10, Theme.Panel, Theme.PanelRadius, Theme.ShadowSmall).Owner;
        Ui.Text(setsPill, "Caption", 0, 8, 240, 36, "SETS LEFT", Theme.Tiny, Theme.TextSoft, bold: true);
        view.pairText = Ui.Text(setsPill, "Number", 0, 36, 240, 66, "0", Theme.Heading - 6, Theme.Text, bold: true);

        // The star bar: a track, a draining fill and three star markers, each on a dark disc
        // that stays, with the star's outline, when the clock takes the star. The markers are
        // placed along the fill itself.
        var barObj = Ui.Rect(Ui.Obj("StarBar", root), 60, ClockY, 800, ClockH);
        Ui.Shape(barObj, Theme.Track, ClockH / 2);
        var fillObj = Ui.Obj("Fill", barObj);
        fillObj.Transform.Stretch(MarkerInset, 6, 6, 6);
        var fill = Ui.Shape(fillObj, Theme.Accent, (ClockH - 12) / 2);
        fill.FillMethod = FillMethod.Horizontal;
        var bar = barObj.AddComponent<DiamondProgressBar>();
        bar.filledImage = fill;
        var along = Ui.Obj("Markers", barObj);
        along.Transform.Stretch(MarkerInset, 6, 6, 6);
        var markers = new Transform[3];
        var places = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            var place = Ui.Obj("Place" + i, along);
            var disc = Ui.Shape(Ui.Centered(Ui.Obj("Disc", place), 0, 0, MarkerSize, MarkerSize), Theme.Panel, MarkerSize / 2, Theme.ShadowSmall);
            disc.Shape = ShapeKind.Circle;
            disc.OutlineWidth = 4;
            disc.OutlineColor = Theme.TileFace;
            Ui.PictureCentered(place, "Outline", "Ui/star_empty", 0, 0, MarkerSize - 16).Color = Rgba.White.WithAlpha((byte)120);
            places[i] = place.Transform;
            var marker = Ui.Obj("Star" + i, along);
            Ui.PictureCentered(marker, "Icon", "Ui/star", 0, 0, MarkerSize - 12);
            markers[i] = marker.Transform;
        }
        bar.stars = markers;
        bar.places = places;
        // A star the clock takes falls out of the bar.
        var drop = barObj.AddComponent<Pavo.UI.StarDrop>();
        drop.bar = bar;
        drop.ghosts = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            drop.ghosts[i] = Ui.PictureCentered(barObj, "Falling" + i, "Ui/star", 0, 0, MarkerSize - 12);
            drop.ghosts[i].Owner.SetActive(false);
        }

        var clockObj = Ui.Rect(Ui.Obj("Clock", root), 870, ClockY - 6, 180, ClockH + 12);
        Ui.Shape(clockObj, Theme.Panel, (ClockH + 12) / 2, Theme.ShadowSmall);
        var clockText = Ui.Text(clockObj, "Time", 0, 0, 180, ClockH + 12, "00:00", Theme.Body, Theme.Text, bold: true);
        var timer = clockObj.AddComponent<LevelTimer>();
        timer.timerText = clockText;
        timer.diamondProgressBar = bar;
        view.levelTimer = timer;
        // The last ten seconds: red, beating, ticking.
        var alarm = clockObj.AddComponent<Pavo.UI.ClockAlarm>();
        alarm.timer = timer;
        alarm.pill = clockObj.GetComponent<Image>();
        alarm.label = clockText;
        alarm.alarmPill = Theme.Coral;
        alarm.alarmText = Theme.Text;
        var beat = Ui.Pulse(clockObj, 1, 0.09f);
        beat.Enabled = false;
        alarm.pulse = beat;
    }

    private static void BuildBoard(SceneObject root, BoardGeometry geometry, bool fairDeals, GridManager grid)
    {
        var board = Ui.Fill(Ui.Obj("Board", root));
        var gridView = board.AddComponent<GridView>();
        // After the board view, so each fit follows the build it measures.
        board.AddComponent<Pavo.UI.BoardFit>();
        board.AddComponent<Pavo.UI.BoardTaps>();
        gridView.cellTemplate = BuildTileTemplate(geometry);
        SceneObject.PrepareCopies(gridView.cellTemplate);
        gridView.fairDeals = fairDeals;
        grid.gridView = gridView;

        var cell = geometry.Cell;
        var layouts = new List<GridLayout>();
        var layers = new GridData[BoardGeometry.Layers];
        for (var k = 0; k < layers.Length; k++)
        {
            var cols = geometry.ColumnsOf(k);
            var rows = geometry.RowsOf(k);
            // Each layer sits half a cell right and down of the one below, so a slot lies over
            // the 2 × 2 block it covers.
            var layer = Ui.Rect(Ui.Obj("Layer" + k, board), BoardX + k * cell / 2, BoardY + k * cell / 2, cols * cell, rows * cell);
            var arranger = layer.AddComponent<GridLayout>();
            arranger.CellSize = new Vector2(cell, cell);
            arranger.Columns = cols;
            layouts.Add(arranger);
            var slots = new Transform[cols * rows];
            for (var n = 0; n < slots.Length; n++)
            {
                var slot = Ui.Obj("Slot" + n, layer);
                slot.Transform.AnchorMin = slot.Transform.AnchorMax = new Vector2(0, 1);
                slot.Transform.SizeDelta = new Vector2(cell, cell);
                slots[n] = slot.Transform;
            }
            layers[k] = new GridData { gridID = k, gridCells = slots };
        }
        grid.gridData0 = layers[0];
        grid.gridData1 = layers[1];
        grid.gridData2 = layers[2];
        grid.gridData3 = layers[3];
        grid.layouts = layouts.ToArray();
    }

    /// <summary>The tile: a raised cream tile with its picture, and a shade shown while covered.</summary>
    private static SceneObject BuildTileTemplate(BoardGeometry geometry)
    {
        var tileSize = geometry.TileSize;
        var tile = SceneObject.CreateTemplate("Tile");
        var t = tile.Transform;
        t.AnchorMin = t.AnchorMax = new Vector2(0, 1);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.SizeDelta = new Vector2(tileSize, tileSize);
        t.AnchoredPosition = geometry.RestingPosition;

        // Presses land on the tile where it lies, whatever its body is doing.
        var hit = Ui.Shape(Ui.Rect(Ui.Obj("Hit", tile), 0, 0, tileSize, tileSize - 9), Rgba.Clear, 0, raycast: true);
        // Everything drawn rides on a body, which moves (shakes, glides back) while the tile
        // itself stays where the rules put it.
        var body = Ui.Fill(Ui.Obj("Body", tile));
        var side = Ui.Shape(Ui.Rect(Ui.Obj("Side", body), 0, 8, tileSize, tileSize - 8), Theme.TileSide, Theme.TileRadius, Theme.ShadowSmall);
        side.ShadowColor = new Rgba(10, 10, 40, 90);
        var face = Ui.Shape(Ui.Rect(Ui.Obj("Face", body), 0, 0, tileSize, tileSize - 9), Theme.TileFace, Theme.TileRadius);
        var icon = Ui.Picture(face.Owner, "Icon", "Icons/Animals/01", 13, 10, tileSize - 26, tileSize - 29);
        var mask = Ui.Shape(Ui.Rect(Ui.Obj("Mask", body), 0, 0, tileSize, tileSize), Theme.TileMask, Theme.TileRadius);
        mask.Owner.SetActive(false);
        var look = tile.AddComponent<Pavo.UI.TileLook>();
        look.side = side;
        look.shade = mask;
        look.face = face;
        var motion = tile.AddComponent<Pavo.UI.TileMotion>();
        motion.body = body.Transform;
        motion.icon = icon.Transform;

        var button = tile.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.DimWhenDisabled = false;
        var item = tile.AddComponent<CellItem>();
        item.cellIcon = icon;
        item.mask = mask.Owner;
        return tile;
    }

    private static ResultBar BuildBar(SceneObject screen, float tileSize)
    {
        // Panel, slots and tiles move as one: a full bar shakes before the result card comes.
        var root = Ui.Fill(Ui.Obj("Bar", screen));
        Ui.Shake(root, 0.5f, 0.14f);
        var width = ResultBar.Capacity * tileSize + (ResultBar.Capacity - 1) * BarSpacing;
        var x = (Camera.ReferenceWidth - width) / 2;
        Ui.Box(root, "BarPanel", x - 32, BarY, width + 64, BarPanelH, Theme.Panel, Theme.PanelRadius, Theme.ShadowLarge);
        var slotY = BarY + (BarPanelH - tileSize) / 2;

        var slots = Ui.Rect(Ui.Obj("BarSlots", root), x, slotY, width, tileSize);
        var slotLayout = slots.AddComponent<HorizontalLayout>();
        slotLayout.Spacing = BarSpacing;
        var positions = new Transform[ResultBar.Capacity];
        var slotImages = new Image[positions.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var slot = Ui.Obj("Slot" + i, slots);
            slot.Transform.SizeDelta = new Vector2(tileSize, tileSize);
            slotImages[i] = Ui.Shape(slot, Theme.Slot, Theme.TileRadius);
            positions[i] = slot.Transform;
        }

        var barObj = Ui.Rect(Ui.Obj("ResultBar", root), x, slotY, width, tileSize);
        var layout = barObj.AddComponent<HorizontalLayout>();
        layout.Spacing = BarSpacing;
        // However many tiles stand in the row for a moment (a set waiting for removal while more
        // tiles come in), none is drawn past the bar's ends.
        layout.FitWidth = true;
        var bar = barObj.AddComponent<ResultBar>();
        bar.positions = positions;
        // Five tiles in: the empty slots glow amber; six: red.
        var warning = slots.AddComponent<Pavo.UI.BarWarning>();
        warning.bar = bar;
        warning.slots = slotImages;
        warning.amber = Theme.Accent;
        warning.red = Theme.Coral;
        return bar;
    }

    private static void BuildPowerButtons(SceneObject root, GamePlayView view)
    {
        var gap = (Camera.ReferenceWidth - 3 * PowerW) / 4;
        view.undoPowerText = PowerButton(root, "UndoButton", gap, "Glyphs/undo", "Undo", "Take the last tile back (U)", Theme.Sky, Theme.SkyDark, view.OnUndoPower);
        view.hintPowerText = PowerButton(root, "HintButton", 2 * gap + PowerW, "Glyphs/hint", "Hint", "Show tiles that match (H)", Theme.Accent, Theme.AccentDark, view.OnHintPower);
        view.reshapePowerText = PowerButton(root, "ReshapeButton", 3 * gap + 2 * PowerW, "Glyphs/reshape", "Reshape", "Mix the pictures on the board (S)", Theme.Mint, Theme.MintDark, view.OnReshapePower);
    }

    /// <summary>A power button with its count badge and cooldown overlay; returns the count label.</summary>
    private static Label PowerButton(SceneObject root, string name, float x, string icon, string caption, string hint, Rgba face, Rgba side, Action onClick)
    {
        var button = Ui.Button(root, name, x, PowerY, PowerW, PowerH, face, side, null, onClick);
        button.hint = hint;
        // The draining overlay shows the cooldown; dimming the whole button as well hides it.
        button.DimWhenDisabled = false;
        // A press it refuses (cooling down, nothing to act on) shakes it, in any time scale.
        button.refusal = Ui.Shake(button.Owner, 0.3f, 0.1f);
        button.refusal.Unscaled = true;
        var faceObj = button.Owner.FindChild("Face")!;
        button.refusalFlash = Ui.Flash(faceObj, (Image)button.TargetGraphic!, 0.3f, 0.45f);
        button.refusalFlash.Unscaled = true;
        Ui.Tinted(Ui.Picture(faceObj, "Icon", icon, (PowerW - 72) / 2, 14, 72, 72), Theme.Text);
        Ui.Text(faceObj, "Caption", 0, 86, PowerW, 46, caption, Theme.Small - 2, Theme.Text, bold: true);
        var overlayObj = Ui.Rect(Ui.Obj("Cooldown", button.Owner), 0, 0, PowerW, PowerH - 10);
        var overlay = Ui.Shape(overlayObj, Theme.Cooldown, Theme.ButtonRadius);
        overlay.FillMethod = FillMethod.Radial;
        overlayObj.SetActive(false);
        var cooldown = button.Owner.AddComponent<PowerButtonItem>();
        cooldown.filledImage = overlay;

        var badge = Ui.Rect(Ui.Obj("Badge", button.Owner), PowerW - 62, -22, 76, 76);
        var badgeImg = Ui.Shape(badge, Theme.Coral, 38, Theme.ShadowSmall);
        badgeImg.OutlineWidth = 5;
        badgeImg.OutlineColor = Rgba.White;
        var video = Ui.Tinted(Ui.PictureCentered(badge, "Video", "Glyphs/video", 0, 0, 46), Theme.Text);
        video.Owner.SetActive(false);
        return Ui.Text(badge, "Count", 0, 0, 76, 76, "0", Theme.Small, Theme.Text, bold: true);
    }
}
