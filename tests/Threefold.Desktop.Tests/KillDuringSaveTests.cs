/*
 * Runs several chains in parallel, each with its own preferences file that passes through a series
 * of game runs, all cut short. Chain reads the file before a run, starts the game, kills it after
 * a random delay, reads the file again and hands both states to Compare. Problems do not throw:
 * Fault adds them to the shared Figures, and the test asserts on them once all chains have ended.
 * Figures is guarded by locking the object itself.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Xunit.Abstractions;

namespace Threefold.Desktop.Tests;

/// <summary>
/// Kills the real game again and again while it saves (--soak-saves saves a growing counter
/// several times a frame, and --level stores a new level and its unlock at the start), at
/// varied moments, hard or after a polite stop that is itself cut short, and reads the
/// preferences file after every kill: it holds the old or the new values, never a damaged
/// file, never a value lost.
/// </summary>
public partial class KillDuringSaveTests(ITestOutputHelper output)
{
    private const int Chains = 4;
    private const int RoundsPerChain = 30;

    /// <summary>
    /// Process.Kill ends the game at once on Unix, so the polite stop needs a signal sent through
    /// libc.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    private const int SigTerm = 15;

    private sealed class Figures
    {
        /// <summary>
        /// Changed counts the rounds in which the save counter rose. TempLeft is only reported,
        /// since a leftover temporary file is no fault.
        /// </summary>
        public int Kills, Polite, BeforeFirstSave, Changed, TempLeft;
        public readonly List<string> Faults = new();
    }

    [WindowFact]
    public void Killing_the_game_while_it_saves_never_damages_or_loses_the_preferences()
    {
        var dir = Path.Combine(Path.GetTempPath(), "threefold-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var figures = new Figures();
        var clock = Stopwatch.StartNew();
        try
        {
            var chains = new Task[Chains];
            for (var c = 0; c < Chains; c++)
            {
                // The for loop has one variable shared by all its lambdas; without this copy a
                // task could start late and take another chain's number and folder.
                var chain = c;
                chains[c] = Task.Run(() => Chain(Path.Combine(dir, $"chain{chain}"), chain, figures));
            }
            Task.WaitAll(chains);
        }
        finally
        {
            // A failed clean-up must not hide the result of the test.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
        var summary = $"{figures.Kills} kills in {clock.Elapsed.TotalSeconds:0} s ({figures.Polite} after a polite stop cut short); " +
                      $"{figures.BeforeFirstSave} before the first save, {figures.Changed} with new values on disk, " +
                      $"{figures.TempLeft} with a half-written temporary file left beside it";
        output.WriteLine("kill test: " + summary);
        Console.WriteLine("kill test: " + summary);
        Assert.True(figures.Faults.Count == 0, string.Join("\n", figures.Faults));
        // Without faults all 4 × 30 = 120 rounds are counted, so this fails only when the
        // constants are lowered to fewer than 100 rounds.
        Assert.True(figures.Kills >= 100);
    }

    private static void Chain(string dir, int chain, Figures figures)
    {
        Directory.CreateDirectory(dir);
        var prefs = Path.Combine(dir, "prefs.json");
        // A fixed seed per chain gives the same sequence of delays in each test run, though where
        // the kill lands still depends on the machine.
        var random = new Random(chain + 1);
        for (var round = 0; round < RoundsPerChain; round++)
        {
            // Stays within 1 to 80 and does not repeat within a chain, so each round has a new
            // level to store. Chain 2 starts at 61, reaches 80 in round 19 and goes on at 1 in
            // round 20.
            var level = 1 + (chain * RoundsPerChain + round) % 80;
            var before = Read(prefs, out var beforeProblem);
            if (beforeProblem != null)
            {
                Fault(figures, $"chain {chain} round {round}: unreadable before the run: {beforeProblem}");
                return;
            }
            // Rounds 3, 7, 11 and so on up to 27: seven in each chain.
            var polite = round % 4 == 3;
            var delay = random.Next(150, 1500);
            var errors = new List<string>();
            using (var game = RealGame.Start(RealGame.Folder, "--prefs", prefs, "--level", level.ToString(), "--soak-saves",
                       "--seed", round.ToString(), "--frames", "100000"))
            {
                game.ErrorDataReceived += (_, e) =>
                {
                    // Data is null when the stream ends. Sound library messages are dropped, and
                    // the lock is needed because these events arrive on other threads.
                    if (e.Data is { Length: > 0 } line && !line.StartsWith("ALSA lib", StringComparison.Ordinal))
                        lock (errors) errors.Add(line);
                };
                // Both streams are read so that the game cannot block on a full pipe.
                game.BeginErrorReadLine();
                game.BeginOutputReadLine();
                Thread.Sleep(delay);
                if (polite)
                {
                    // The polite stop saves on the way out; the kill lands in that save or near it.
                    SendSignal(game.Id, SigTerm);
                    Thread.Sleep(random.Next(0, 15));
                }
                // The polite stop may have ended the game already; the round is counted as a kill
                // all the same.
                if (!game.HasExited) game.Kill();
                // Without a time limit this also waits until the redirected output has been
                // handled, so the error list is complete below.
                game.WaitForExit();
            }

            var after = Read(prefs, out var problem);
            var where = $"chain {chain} round {round} (level {level}, killed after {delay} ms{(polite ? ", polite first" : "")})";
            lock (figures)
            {
                figures.Kills++;
                if (polite) figures.Polite++;
                if (File.Exists(prefs + ".tmp")) figures.TempLeft++;
            }
            // Fault takes the lock on figures inside this one. Nothing takes the two in the
            // opposite order, which would risk a deadlock.
            lock (errors)
                foreach (var line in errors)
                    if (line.Contains(prefs, StringComparison.Ordinal)) Fault(figures, $"{where}: the game reported its file: {line}");
            if (problem != null)
            {
                // The chain ends here, as each later round would start from the same damaged file.
                Fault(figures, $"{where}: the file is damaged: {problem}");
                return;
            }
            // No file is fine as long as this chain has never saved; once there was one, it may
            // not vanish.
            if (after == null)
            {
                if (before != null) Fault(figures, $"{where}: the file is gone");
                lock (figures) figures.BeforeFirstSave++;
                continue;
            }
            Compare(before ?? new Dictionary<string, JsonElement>(), after, level, where, figures);
        }
    }

    /// <summary>Old or new: nothing the file held is lost, the counter never goes back, and
    /// the only new values are the ones this run writes.</summary>
    private static void Compare(Dictionary<string, JsonElement> before, Dictionary<string, JsonElement> after, int level,
        string where, Figures figures)
    {
        foreach (var (key, value) in before)
        {
            // An unlock that was true must stay true. Other keys need only be present here; the
            // counter and the level are checked below.
            if (!after.TryGetValue(key, out var now)) Fault(figures, $"{where}: '{key}' was lost");
            else if (key.StartsWith("IsLevelUnlocked", StringComparison.Ordinal) && value.ValueKind == JsonValueKind.True && now.ValueKind != JsonValueKind.True)
                Fault(figures, $"{where}: '{key}' went back to locked");
        }
        var old = Counter(before);
        var counter = Counter(after);
        // An equal counter is allowed: the kill may have come before this run's first save.
        if (counter < old) Fault(figures, $"{where}: the save counter went back from {old} to {counter}");
        foreach (var key in new[] { "GameLevel", "CurrentLevel" })
        {
            if (!after.TryGetValue(key, out var v)) continue;
            // Null when the key is new, and then only this run's level passes. With 5 before and
            // level 6, both 5 and 6 pass and 7 is a fault.
            var was = before.TryGetValue(key, out var b) ? b.GetInt32() : (int?)null;
            if (v.GetInt32() != level && v.GetInt32() != was) Fault(figures, $"{where}: '{key}' is {v.GetInt32()}, neither old nor new");
        }
        foreach (var key in after.Keys)
            if (key.StartsWith("IsLevelUnlocked", StringComparison.Ordinal) && !before.ContainsKey(key)
                && key != "IsLevelUnlocked" + level && key != "IsLevelUnlocked1")
                Fault(figures, $"{where}: '{key}' appeared from nowhere");
        if (counter > old) lock (figures) figures.Changed++;
    }

    /// <summary>
    /// A missing counter counts as 0, so the first save of a chain compares as a rise.
    /// </summary>
    private static int Counter(Dictionary<string, JsonElement> values) =>
        values.TryGetValue(SaveSoak.CounterKey, out var v) ? v.GetInt32() : 0;

    private static void Fault(Figures figures, string text)
    {
        lock (figures) figures.Faults.Add(text);
    }

    /// <summary>The file's values, null when there is no file; a problem when it is not a
    /// whole JSON object of integers and booleans.</summary>
    private static Dictionary<string, JsonElement>? Read(string path, out string? problem)
    {
        // A null result has two meanings, so callers must look at the problem first: with none the
        // file is missing, with one it is damaged. An empty file is damaged, as it does not parse.
        problem = null;
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var values = new Dictionary<string, JsonElement>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind is not (JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False))
                    throw new JsonException($"'{p.Name}' holds {p.Value.ValueKind}");
                // The element belongs to the document, which is disposed on return; the clone
                // outlives it.
                values[p.Name] = p.Value.Clone();
            }
            return values;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }
}
