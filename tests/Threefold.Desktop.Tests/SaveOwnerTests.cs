using System.Diagnostics;
using System.Runtime.InteropServices;
using Threefold.Engine;
using Xunit.Abstractions;

namespace Threefold.Desktop.Tests;

/// <summary>
/// The real game on one preferences file: two copies at once lose nothing and never leave the
/// file empty for a moment, and a change the game makes without asking for a save is on disk
/// before a kill 1.5 s later. These run real processes, so they wait on the wall clock.
/// </summary>
public partial class SaveOwnerTests(ITestOutputHelper output)
{
    private const int Rounds = 3;
    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    /// <summary>What a reader polling the file saw.</summary>
    private sealed class Watch
    {
        public int Reads, Empty, Missing, Damaged, Backwards;
        public int Highest = -1;
    }

    [WindowFact]
    public void Two_copies_on_one_file_lose_nothing_and_the_second_says_once_that_it_does_not_save()
    {
        var clock = Stopwatch.StartNew();
        var reads = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var dir = Directory.CreateTempSubdirectory("threefold-two-").FullName;
            try
            {
                reads += TwoCopies(Path.Combine(dir, "prefs.json"), round);
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            }
        }
        var summary = $"two copies: {Rounds} rounds in {clock.Elapsed.TotalSeconds:0.0} s, {reads} reads of the file, none empty, damaged or behind";
        output.WriteLine(summary);
        Console.WriteLine(summary);
    }

    /// <summary>The first copy saves a growing counter several times a frame; the second, started
    /// meanwhile, tries the same and is stopped politely (its exit save is where it would overwrite).</summary>
    private int TwoCopies(string prefs, int round)
    {
        var firstErrors = new List<string>();
        var secondErrors = new List<string>();
        using var first = Start(prefs, round, firstErrors);
        var watch = new Watch();
        var stop = false;
        Assert.True(WaitFor(() => File.Exists(prefs), TimeSpan.FromSeconds(20)), "the first copy never saved");
        var poller = new Thread(() =>
        {
            while (!Volatile.Read(ref stop)) Poll(prefs, watch);
        });
        poller.Start();
        try
        {
            using (var second = Start(prefs, round + 100, secondErrors))
            {
                Thread.Sleep(2000);
                SendSignal(second.Id, SigTerm);
                Assert.True(second.WaitForExit(15_000), "the second copy did not stop");
                second.WaitForExit();
            }
            Thread.Sleep(500);
            SendSignal(first.Id, SigTerm);
            Assert.True(first.WaitForExit(15_000), "the first copy did not stop");
            first.WaitForExit();
        }
        finally
        {
            Volatile.Write(ref stop, true);
            poller.Join();
        }
        var final = Counter(prefs);
        output.WriteLine($"round {round}: {watch.Reads} reads, highest {watch.Highest}, final {final}");

        Assert.Equal((0, 0, 0, 0), (watch.Empty, watch.Missing, watch.Damaged, watch.Backwards));
        Assert.True(final >= watch.Highest, $"the counter went back from {watch.Highest} to {final} on the way out");
        lock (firstErrors) Assert.DoesNotContain(firstErrors, line => line.Contains(prefs, StringComparison.Ordinal));
        lock (secondErrors)
        {
            var line = Assert.Single(secondErrors, l => l.Contains(prefs, StringComparison.Ordinal));
            Assert.Contains("in use by another copy", line);
        }
        return watch.Reads;
    }

    private static void Poll(string prefs, Watch watch)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(prefs);
        }
        catch (FileNotFoundException)
        {
            watch.Missing++;
            return;
        }
        watch.Reads++;
        if (bytes.Length == 0)
        {
            watch.Empty++;
            return;
        }
        var read = PrefsCodec.Read(bytes);
        if (read.Damaged || read.Problems.Count > 0 || read.Values.GetValueOrDefault(SaveSoak.CounterKey) is not int counter)
        {
            watch.Damaged++;
            return;
        }
        if (counter < watch.Highest) watch.Backwards++;
        watch.Highest = Math.Max(watch.Highest, counter);
    }

    private static int Counter(string prefs) =>
        PrefsCodec.Read(File.ReadAllBytes(prefs)).Values.GetValueOrDefault(SaveSoak.CounterKey) as int? ?? -1;

    private static Process Start(string prefs, int seed, List<string> errors) =>
        Start(prefs, errors, "--soak-saves", "--seed", seed.ToString(), "--frames", "100000");

    private static Process Start(string prefs, List<string> errors, params string[] args)
    {
        var game = RealGame.Start(RealGame.Folder, ["--prefs", prefs, .. args]);
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line && !line.StartsWith("ALSA lib", StringComparison.Ordinal))
                lock (errors) errors.Add(line);
        };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        return game;
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>The picture set chosen on the category screen is stored without a save of its
    /// own: the player's keys and nothing else, then a kill that gives the game no way out. Keys
    /// go to the game's window itself, so the other tests' windows over it cannot take them.</summary>
    [XdotoolFact]
    public void A_choice_the_game_does_not_save_at_once_survives_a_kill_one_and_a_half_seconds_later()
    {
        var dir = Directory.CreateTempSubdirectory("threefold-kill-after-").FullName;
        var prefs = Path.Combine(dir, "prefs.json");
        try
        {
            var errors = new List<string>();
            using var game = Start(prefs, errors, "--seed", "1");
            string? window = null;
            // A loaded machine (the other window tests run beside this one) can take a while.
            WaitFor(() => game.HasExited || (window = Xdotool("search", "--pid", game.Id.ToString()).Split('\n')[0].Trim()).Length > 0, TimeSpan.FromSeconds(60));
            lock (errors) Assert.True(!string.IsNullOrEmpty(window), "the game's window never showed: " + string.Join(" | ", errors));
            // The first unlock is saved as the menu comes up; the menu is ready a moment later.
            Assert.True(WaitFor(() => File.Exists(prefs), TimeSpan.FromSeconds(20)), "the game never saved its first unlock");
            Thread.Sleep(1500);
            // Enter plays from the main menu; on the category screen the first Enter shows the
            // focus on the middle set (Birds), the second picks it.
            Key(window!, "Return");
            Thread.Sleep(2000);
            Key(window!, "Return");
            Thread.Sleep(400);
            Assert.NotEqual(4, PrefsCodec.Read(File.ReadAllBytes(prefs)).Values.GetValueOrDefault("Category") as int?);
            Key(window!, "Return");
            Thread.Sleep(1500);
            game.Kill();
            game.WaitForExit();

            Assert.Equal(4, PrefsCodec.Read(File.ReadAllBytes(prefs)).Values.GetValueOrDefault("Category"));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Key(string window, string key) => Xdotool("key", "--window", window, key);

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }
}

/// <summary>A test that presses keys in the real window with xdotool: skipped, saying why, without a
/// display or without the tool.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!RealGame.HasDisplay) Skip = RealGame.NoDisplay;
        else if (!Array.Exists((Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator), d => File.Exists(Path.Combine(d, "xdotool"))))
            Skip = "needs xdotool to press keys in the game's window (apt-get install xdotool)";
    }
}
