/*
 * Prints timings for bare engine scenes first, then for one running game: making the sounds,
 * rebuilding the largest board, copying and destroying tiles, and a gameplay frame. The game
 * sections share one harness and must keep their order, because the rebuild loop leaves loaded the
 * board that the last measurement runs on. Work that should not count, such as warm-up and the
 * frames between samples, stays outside the timestamps.
 */
using System.Diagnostics;
using System.Numerics;
using Pavo.Managers;
using Pavo.SceneSetup;
using Pavo.Views;
using Threefold.Engine;
using Threefold.Testing;

// Headless timings of the frame loop and of board building. Run in Release:
//   dotnet run -c Release --project tools/Threefold.Bench

Console.WriteLine("Headless frame cost (mean of 2000 frames after warm-up):");
Console.WriteLine($"  empty scene:                  {FrameCost(0):0.000} us");
Console.WriteLine($"  1,000 objects, 250 animated:  {FrameCost(1000):0.000} us");

using (var game = GameHarness.Start(new HarnessOptions { Level = 1, Seed = 5 }))
{
    // The headless game makes a sound only when it plays it; the host makes them all in one go.
    GameScene.MakeSounds().Wait();
    Console.WriteLine($"Making every sound, on every core: {GameScene.SoundSynthesisTime.TotalMilliseconds:0.0} ms");
    var data = game.Get<DataManager>();
    var hub = game.Get<GamePlayManager>();
    // On a tie the lowest level wins, since only a strictly larger tile count replaces it.
    var largest = 1;
    var most = 0;
    for (var level = 1; level <= 80; level++)
    {
        data.GameLevel = level;
        game.Get<GridManager>().InitGrid();
        var tiles = game.Get<GridManager>().CountLoadedTiles();
        if (tiles > most) { most = tiles; largest = level; }
    }
    data.GameLevel = largest;
    // The search ended on level 80, so the first replay brings in the largest level; the rest warm
    // up the rebuild path before sampling.
    for (var i = 0; i < 20; i++) hub.RaisOnReplay();
    const int runs = 200;
    var sw = new Stopwatch();
    var samples = new List<double>();
    for (var i = 0; i < runs; i++)
    {
        // A frame between rebuilds, as in play; only the rebuild is timed.
        game.Frame();
        var t0 = Stopwatch.GetTimestamp();
        hub.RaisOnReplay();
        samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    samples.Sort();
    // The percentiles index into the sorted list, so the sort must come first: with 200 samples
    // the median is entry 100 and the p95 entry 190.
    Console.WriteLine($"Rebuild of level {largest} ({hub.MTiles} tiles, old board destroyed): mean {samples.Average():0.000} ms, median {samples[runs / 2]:0.000} ms, p95 {samples[runs * 95 / 100]:0.000} ms");
    var template = game.Get<GridView>().cellTemplate!;
    double copy = 0, destroy = 0;
    const int rounds = 30;
    // The parent is created before the first timestamp and the frame runs after the last, so each
    // round times only the copies and the Destroy call.
    for (var r = 0; r < rounds; r++)
    {
        var parent = SceneObject.Create("Scratch");
        var t1 = Stopwatch.GetTimestamp();
        for (var i = 0; i < 198; i++) SceneObject.Instantiate(template, parent);
        copy += Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        var t2 = Stopwatch.GetTimestamp();
        SceneObject.Destroy(parent);
        destroy += Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
        game.Frame();
    }
    Console.WriteLine($"  copying 198 tiles: {copy / rounds:0.000} ms; destroying them: {destroy / rounds:0.000} ms");
    // The frame cost depends on the board left by the last replay, so this has to stay inside the
    // using block.
    Console.WriteLine($"Gameplay frame with that board: {GameFrameCost(game):0.000} us");
}

static double FrameCost(int objects)
{
    // The engine alone: the game's bootstrap with a scene of plain objects in place of the game's.
    using var bench = GameBootstrap.Start(new GameOptions
    {
        Scene = runtime =>
        {
            runtime.RegisterScene("Bench", () =>
            {
                var root = SceneObject.Create("Canvas");
                root.Transform.SizeDelta = new Vector2(1080, 1920);
                for (var i = 0; i < objects; i++)
                {
                    var o = SceneObject.Create("O" + i, root);
                    o.AddComponent<Image>();
                    // Every fourth object moves, which gives 250 of 1,000.
                    if (i % 4 == 0) o.AddComponent<Spinner>();
                }
            });
            // The returned name must match the one registered above.
            return "Bench";
        },
    });
    for (var i = 0; i < 200; i++) bench.Step();
    const int frames = 2000;
    var sw = Stopwatch.StartNew();
    for (var i = 0; i < frames; i++) bench.Step();
    sw.Stop();
    // Mean per step: 50 ms in total would be 50,000 / 2000 = 25 us.
    return sw.Elapsed.TotalMicroseconds / frames;
}

static double GameFrameCost(GameHarness game)
{
    // These frames let the rebuilt board settle and are not timed.
    game.Frames(120);
    const int frames = 2000;
    var sw = Stopwatch.StartNew();
    for (var i = 0; i < frames; i++) game.Frame();
    sw.Stop();
    return sw.Elapsed.TotalMicroseconds / frames;
}

/// <summary>
/// Gives the engine a transform that changes from frame to frame: the width swings between 0.9 and
/// 1.1 while the height stays 1.
/// </summary>
internal sealed class Spinner : Component, IFrameUpdate
{
    private float _t;
    void IFrameUpdate.OnFrame()
    {
        _t += GameClock.Delta;
        Transform.LocalScale = new Vector2(1 + 0.1f * MathF.Sin(_t), 1);
    }
}
