using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pavo.GamePlay;
using Pavo.Rules;
using Pavo.SceneSetup;
using Pavo.Views;
using Threefold.Engine;

namespace Pavo.Managers;

[JsonSourceGenerationOptions(UseStringEnumConverter = true)]
[JsonSerializable(typeof(ResumeRecord))]
internal sealed partial class ResumeJson : JsonSerializerContext;

/// <summary>
/// Keeps the level in progress across a close. While an attempt runs it writes the record
/// (level, pictures, the deal, the player's steps with the clock) at most a second after each
/// change, and once more when the game closes; a won or lost level, a restart, or the way back
/// to the map or the menu clears it. At the next start the main menu offers to continue: the
/// level is dealt as it was and played again, frame by frame and unseen, through the player's
/// steps at their times, then shown paused behind the pause card. A record that is damaged,
/// from another game version, level file or star table, or that does not play again to the
/// position it was written at, is set aside with one error line.
/// </summary>
public class ResumeManager : Manager, IFrameUpdate
{
    /// <summary>Seconds of real time between two writes while play goes on.</summary>
    public const double WriteEvery = 1.0;

    /// <summary>The levels the game has (a record of one beyond them is not continued).</summary>
    public int levelCount = LevelBoards.LevelCount;

    private readonly List<ResumeStep> m_Steps = new();
    private int[] m_Dealt = [];
    private bool m_Recording;
    private bool m_Dirty;
    private double m_LastWrite = double.NegativeInfinity;
    private double m_LastNow = double.NaN;
    private ResumeRecord? m_Offer;
    private bool m_OfferRead;
    private ResumeReplay? m_Replay;
    // Held from the start of the attempt: at the close, the managers and screens go before this does.
    private GamePlayManager? m_Hub;
    private RecordsManager? m_Records;
    private DataManager? m_Data;
    private LevelTimer? m_Timer;
    private float[] m_StarTimes = [];
    private string m_Layout = "";
    private int m_Level;
    private int m_Daily;

    /// <summary>The level the main menu offers to continue, if any (read when first asked).</summary>
    public ResumeRecord? Offer
    {
        get
        {
            if (!m_OfferRead)
            {
                m_OfferRead = true;
                m_Offer = ReadOffer();
            }
            return m_Offer;
        }
    }
    public bool IsReplaying => m_Replay != null;
    /// <summary>While replaying: the time-out that comes offers the second chance again.</summary>
    internal bool ReplayOffersSecondChance => m_Replay?.OffersSecondChance == true;

    // ---- keeping ----

    /// <summary>A new attempt at the level in play (shown, restarted, the next level).</summary>
    public void Begin()
    {
        m_Hub = GamePlayManager;
        m_Records = GetManager<RecordsManager>();
        m_Data = DataManager;
        m_Timer = UiManager?.GetView<GamePlayView>()?.levelTimer;
        var play = m_Hub?.Play;
        m_Steps.Clear();
        m_Dealt = play == null ? [] : [.. play.DealtIcons];
        m_StarTimes = m_Hub == null ? [] : [.. m_Hub.GetLevelStarTimes()];
        m_Layout = play == null ? "" : Fingerprint(play.Shape);
        m_Level = m_Hub?.LevelInPlay ?? 0;
        m_Daily = m_Hub?.Daily?.Date ?? 0;
        // A damaged level (no tiles, or not in whole sets) is not worth keeping.
        // A trial of a locked level stores nothing, this neither.
        m_Recording = play != null && play.Shape.TileCount > 0 && play.Shape.TileCount % 3 == 0 &&
                      Runtime.Preferences is not TrialPreferences && Runtime.Resume.Keeps;
        m_Dirty = m_Recording;
        m_LastWrite = double.NegativeInfinity;
        if (!IsReplaying) Runtime.Resume.Clear();
    }

    /// <summary>The player did something; it is kept with the attempt's clock.</summary>
    public void Record(PlayActionKind kind, int tile = -1)
    {
        if (!m_Recording || m_Hub is not { } hub) return;
        m_Steps.Add(new ResumeStep { Kind = kind, Tile = tile, At = hub.Attempt.Now });
        m_Dirty = true;
    }

    /// <summary>The attempt ended (won, lost) or was left: nothing is kept of it.</summary>
    public void End()
    {
        if (!m_Recording) return;
        m_Recording = false;
        m_Steps.Clear();
        Runtime.Resume.Clear();
    }

    void IFrameUpdate.OnFrame()
    {
        if (!m_Recording || IsReplaying || m_Hub is not { } hub) return;
        var now = hub.Attempt.Now;
        if (now != m_LastNow) m_Dirty = true;
        if (!m_Dirty || Runtime.Clock.UnscaledTime - m_LastWrite < WriteEvery) return;
        Write();
    }

    private void Write()
    {
        var hub = m_Hub!;
        m_LastWrite = Runtime.Clock.UnscaledTime;
        m_LastNow = hub.Attempt.Now;
        m_Dirty = false;
        if (hub.Play == null || m_Data == null) return;
        var timer = m_Timer;
        var record = new ResumeRecord
        {
            Format = ResumeRecord.CurrentFormat,
            Game = GameVersion.Text,
            Level = m_Level,
            Category = (int)hub.MCategory,
            Daily = m_Daily,
            Layout = m_Layout,
            StarTimes = m_StarTimes,
            Dealt = m_Dealt,
            Steps = new List<ResumeStep>(m_Steps),
            Now = hub.Attempt.Now,
            Seconds = timer?.Seconds ?? 0,
            FixedPhase = Runtime.Clock.FixedPhase,
            Stars = hub.Stars,
            SecondChance = hub.Attempt.IsAwaitingSecondChance,
            Model = Fingerprint(hub.Play),
        };
        Runtime.Resume.Write(JsonSerializer.Serialize(record, ResumeJson.Default.ResumeRecord));
    }

    protected override void OnDestroyed()
    {
        Close();
        base.OnDestroyed();
    }

    /// <summary>The scene ends: a reload leaves the level (to the map or the menu), so it is
    /// over; the game closing keeps it, or records the win that was only waiting to be told.</summary>
    private void Close()
    {
        if (!m_Recording) return;
        if (Runtime.IsReloading)
        {
            End();
            return;
        }
        var hub = m_Hub;
        if (hub != null && m_Data != null && hub.Attempt.IsBoardCleared && !hub.Attempt.IsOver)
        {
            // A daily challenge's board is no level of the player's: its stars are not the level's.
            if (m_Daily == 0) m_Data.SaveResult(m_Level, hub.Stars);
            m_Records?.WonAtClose(hub, m_Timer);
            End();
            return;
        }
        if (hub is { Attempt.IsOver: false }) Write();
    }

    // ---- offering ----

    private ResumeRecord? ReadOffer()
    {
        var store = Runtime.Resume;
        var text = store.Read();
        if (text == null) return null;
        var problem = Check(text, out var record);
        if (problem == null) return record;
        var kept = store.SetAside();
        Log.Error($"The level in progress could not be continued ({problem}); it is kept as {kept}, and the game starts without it.");
        return null;
    }

    /// <summary>What is wrong with a record before it is played again, or null.</summary>
    private string? Check(string text, out ResumeRecord? record)
    {
        record = null;
        try
        {
            record = JsonSerializer.Deserialize(text, ResumeJson.Default.ResumeRecord);
        }
        catch (JsonException e)
        {
            return "it is damaged: " + e.Message;
        }
        if (record == null) return "it is empty";
        if (record.Format != ResumeRecord.CurrentFormat) return $"it is of another format ({record.Format.ToString(CultureInfo.InvariantCulture)})";
        if (record.Game != GameVersion.Text) return $"it was kept by version {record.Game}, not {GameVersion.Text}";
        if (record.Level < 1 || record.Level > levelCount) return $"it names level {record.Level.ToString(CultureInfo.InvariantCulture)}, which does not exist";
        if (!Enum.IsDefined((CATEGORY)record.Category)) return "it names no picture set";
        if (record.Daily != 0)
        {
            var day = DailyDeal.For(record.Daily, levelCount);
            if (GameDate.DateOf(record.Daily) == null || day.Level != record.Level || (int)day.Set != record.Category)
                return "its daily challenge is not the one of its day";
        }
        var shape = BoardShape.FromGrids(GridManager.ReadLayouts(new AssetStore(Runtime.Assets.Root, new Logger()), record.Level, DataManager!.Board));
        if (record.Layout != Fingerprint(shape)) return $"the file of level {record.Level.ToString(CultureInfo.InvariantCulture)} has changed since";
        if (!SameTimes(record.StarTimes, GamePlayManager!.StarTimesOf(record.Level, shape.TileCount))) return "the star times have changed since";
        if (DealProblem(record.Dealt, shape.TileCount, LevelBoards.IconCount((CATEGORY)record.Category)) is { } deal) return deal;
        var last = 0.0;
        foreach (var step in record.Steps)
        {
            if (step.Kind is not (PlayActionKind.Select or PlayActionKind.Hint or PlayActionKind.Undo or PlayActionKind.Reshape or PlayActionKind.SecondChance))
                return $"it holds a step the player cannot take ({step.Kind})";
            if (!(step.At >= last) || step.At > record.Now + 1e-6) return "its steps are out of time order";
            if (step.Kind is PlayActionKind.Select or PlayActionKind.Hint && (step.Tile < 0 || step.Tile >= shape.TileCount))
                return "it taps a tile that is not on the board";
            last = step.At;
        }
        if (!(record.Now >= 0) || !float.IsFinite(record.Seconds) || record.Stars is < 0 or > 3) return "its clock is damaged";
        return null;
    }

    /// <summary>A legal deal of a layout: one picture for each tile, each of the set's
    /// pictures, each in whole sets of three.</summary>
    internal static string? DealProblem(int[] dealt, int tiles, int iconCount)
    {
        if (tiles == 0 || tiles % 3 != 0) return "its level cannot be played";
        if (dealt.Length != tiles) return $"its board has {dealt.Length.ToString(CultureInfo.InvariantCulture)} pictures for {tiles.ToString(CultureInfo.InvariantCulture)} tiles";
        var counts = new int[iconCount + 1];
        foreach (var icon in dealt)
        {
            if (icon < 1 || icon > iconCount) return $"its board holds picture {icon.ToString(CultureInfo.InvariantCulture)}, which its set lacks";
            counts[icon]++;
        }
        foreach (var n in counts)
            if (n % 3 != 0) return "its board's pictures are not in sets of three";
        return null;
    }

    private static bool SameTimes(float[] a, IReadOnlyList<float> b)
    {
        if (a.Length != b.Count) return false;
        for (var i = 0; i < a.Length; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>The choice on the main menu was taken: the level opens as it was dealt and is
    /// played again up to where it was left.</summary>
    public void Continue()
    {
        var record = Offer;
        if (record == null) return;
        m_Offer = null;
        m_Replay = new ResumeReplay(this, record);
        if (record.Daily != 0)
        {
            // The challenge of the day it was dealt, whatever the date is now.
            GameScene.OpenDaily(DailyDeal.For(record.Daily, levelCount));
            Runtime.RunAhead(m_Replay);
            return;
        }
        var hub = GamePlayManager!;
        hub.MCategory = (CATEGORY)record.Category;
        DataManager!.Category = record.Category;
        // Its own level, open to the player: it opens as the map would open it.
        GameScene.OpenLevel(record.Level);
        Runtime.RunAhead(m_Replay);
    }

    /// <summary>The deal the board takes instead of dealing, while a level is played again.</summary>
    internal int[]? TakeDeal() => m_Replay?.TakeDeal();

    internal void ReplayEnded(ResumeReplay replay, string? problem)
    {
        if (m_Replay != replay) return;
        m_Replay = null;
        if (problem == null)
        {
            m_LastNow = double.NaN;
            m_Dirty = true;
            return;
        }
        m_Recording = false;
        var kept = Runtime.Resume.SetAside();
        Log.Error($"The level in progress could not be continued ({problem}); it is kept as {kept}, and the game starts without it.");
        Globals.backFromGamePlay = false;
        Scenes.Load(Scenes.ActiveName);
    }

    // ---- fingerprints ----

    internal static string Fingerprint(BoardShape shape)
    {
        var sb = new StringBuilder();
        for (var t = 0; t < shape.TileCount; t++)
        {
            var s = shape.Spot(t);
            sb.Append(s.Layer).Append(':').Append(s.CellNumber).Append(',');
        }
        return Hash(sb.ToString());
    }

    /// <summary>What the rules made of the level: the board, the bar, the sets waiting, the undo
    /// list, the pictures, the outcome and the second chances.</summary>
    internal static string Fingerprint(PlayState play)
    {
        var sb = new StringBuilder();
        foreach (var t in play.BoardList) sb.Append(t).Append(',');
        sb.Append('|');
        foreach (var t in play.BarTiles) sb.Append(t).Append(',');
        sb.Append('|');
        foreach (var set in play.WaitingSets) sb.Append(string.Join(",", set)).Append(';');
        sb.Append('|');
        foreach (var t in play.UndoItems) sb.Append(t).Append(',');
        sb.Append('|');
        foreach (var i in play.Icons) sb.Append(i).Append(',');
        sb.Append('|').Append(play.Outcome).Append('|').Append(play.SecondChances);
        return Hash(sb.ToString());
    }

    private static string Hash(string text)
    {
        // FNV-1a: a stable fingerprint, the same in every run and on every machine.
        var h = 14695981039346656037UL;
        foreach (var c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Plays a kept level again, unseen, in frames of 1/60 s that end exactly at each of the
/// player's steps: each step is taken as the player took it (a tap through the tile, the power-
/// ups through their manager, without spending a count again), at the input point of its frame.
/// At the end the clock is set to what was kept and the level waits behind the pause card (or
/// the second chance's card, when that was up).
/// </summary>
internal sealed class ResumeReplay(ResumeManager keeper, ResumeRecord record) : IRunAhead, IRunAheadInput
{
    private const float Frame = 1f / 60f;
    private int m_Next;
    private bool m_Dealt;
    private bool m_Started;
    private int m_Frames;

    /// <summary>The time-out that comes now offers the second chance: one was taken later, or
    /// was on offer when the level was kept.</summary>
    public bool OffersSecondChance
    {
        get
        {
            for (var i = m_Next; i < record.Steps.Count; i++)
                if (record.Steps[i].Kind == PlayActionKind.SecondChance) return true;
            return record.SecondChance;
        }
    }

    public int[]? TakeDeal()
    {
        if (m_Dealt) return null;
        m_Dealt = true;
        return record.Dealt;
    }

    private static GamePlayManager? Hub => Manager.GamePlayManager;

    public float? NextFrame()
    {
        var hub = Hub;
        if (hub?.Play == null || !m_Dealt)
        {
            // The level opens in the frame after the choice; a level that never comes is given up.
            if (++m_Frames > 10) return Finish("the level did not open");
            return Frame;
        }
        if (!m_Started)
        {
            m_Started = true;
            // The how-to-play card is not shown again over a level played before.
            Manager.UiManager?.GetView<InfoView>()?.Hide();
            Runtime.Current.Clock.TimeScale = 1;
        }
        if (++m_Frames > 10_000_000) return Finish("it does not come to an end");
        var now = hub.Attempt.Now;
        var until = m_Next < record.Steps.Count ? record.Steps[m_Next].At : record.Now;
        if (m_Next >= record.Steps.Count && now >= record.Now - 1e-6) return Finish(null);
        if (hub.Attempt.IsOver) return Finish("the level ended before the point it was kept at");
        // A clock that stands still (the second chance on offer) moves on only by a step.
        if (hub.Attempt.IsAwaitingSecondChance && m_Next < record.Steps.Count) return Frame;
        if (hub.Attempt.IsAwaitingSecondChance) return Finish(null);
        var gap = until - now;
        return gap > Frame + 1e-6 ? Frame : gap < 1e-6 ? Frame : (float)gap;
    }

    /// <summary>Takes the steps that are due, where a frame reads its input.</summary>
    public void AtInput()
    {
        var hub = Hub;
        if (hub?.Play == null || !m_Started) return;
        while (m_Next < record.Steps.Count && record.Steps[m_Next].At <= hub.Attempt.Now + 1e-6)
        {
            var step = record.Steps[m_Next++];
            if (!Take(hub, step)) m_Failed ??= $"its step {m_Next.ToString(CultureInfo.InvariantCulture)} ({step.Kind}) is not allowed there";
        }
    }

    private string? m_Failed;

    private static bool Take(GamePlayManager hub, ResumeStep step)
    {
        var play = hub.Play!;
        var before = play.Actions.Count;
        var powerUps = Manager.GetManager<PowerUpManager>();
        switch (step.Kind)
        {
            case PlayActionKind.Select:
                if (!play.IsFree(step.Tile)) return false;
                hub.TileView(step.Tile).OnClickItem();
                break;
            case PlayActionKind.Hint:
                hub.Presenter.ForcedHintDraw = step.Tile;
                powerUps?.PerformHintOperation(_ => { });
                hub.Presenter.ForcedHintDraw = null;
                break;
            case PlayActionKind.Undo:
                powerUps?.PerformUndoOperation(_ => { });
                break;
            case PlayActionKind.Reshape:
                powerUps?.PerformReshapeOperation();
                break;
            case PlayActionKind.SecondChance:
                // Its time-out comes where the clock ran out, or here at the latest.
                if (!hub.Attempt.IsAwaitingSecondChance) hub.OfferSecondChance();
                Manager.UiManager?.GetView<OneMoreChanceView>()?.Hide();
                hub.Attempt.WatchSecondChance();
                hub.GrantSecondChance();
                break;
        }
        return play.Actions.Count > before;
    }

    private float? Finish(string? problem)
    {
        var hub = Hub;
        problem ??= m_Failed;
        if (problem == null && hub?.Play != null && ResumeManager.Fingerprint(hub.Play) != record.Model)
            problem = "it does not play again to the position it was kept at";
        if (problem == null && hub != null)
        {
            var timer = Manager.UiManager?.GetView<GamePlayView>()?.levelTimer;
            if (timer != null) timer.Seconds = record.Seconds;
            hub.Stars = record.Stars;
            Runtime.Current.Clock.FixedPhase = record.FixedPhase;
            // Back paused, behind the pause card; the second chance's card when that was up (its
            // time-out may fall a step after the point the level was kept at).
            if (record.SecondChance && !hub.Attempt.IsAwaitingSecondChance) hub.OfferSecondChance();
            if (!hub.Attempt.IsAwaitingSecondChance) hub.gamePlayeView?.OnPause();
        }
        keeper.ReplayEnded(this, problem);
        return null;
    }
}
