/*
 * Checks how frame time drives fixed steps, delayed calls, tweens, routines and posted work, and
 * that RandomSource repeats for a given seed. Each timing test builds a TestScene, attaches
 * StepCounter components that count what reaches them, steps a known number of 1/60 s frames and
 * compares the counts. GameClock.TimeScale is static and is changed in mid-test, so counts are
 * taken or reset around each change.
 */
using System.Collections;

namespace Threefold.Engine.Tests;

public class TimeTests
{
    [Fact]
    public void Fixed_steps_come_every_twenty_ms_of_scaled_time()
    {
        var counter = new StepCounter();
        var scene = new TestScene(c => c.AddComponent(counter));
        scene.Frames(60); // one second at 60 fps
        // One second holds 50 steps of 0.02 s; 49 is accepted because sixty rounded additions of
        // 1/60 may fall just short of the last step.
        Assert.InRange(counter.Fixed, 49, 50);
        GameClock.TimeScale = 0.5f;
        counter.Fixed = 0;
        scene.Frames(60);
        // At half speed the second is worth 0.5 s, or 25 steps, give or take one for time carried
        // over from the first part.
        Assert.InRange(counter.Fixed, 24, 26);
    }

    [Fact]
    public void Time_scale_zero_freezes_fixed_steps_delayed_calls_tweens_and_routines()
    {
        var counter = new StepCounter();
        SceneObject mover = null!;
        var scene = new TestScene(c =>
        {
            c.AddComponent(counter);
            mover = SceneObject.Create("Mover", c);
        });
        var fired = 0;
        Tween.Delay(0.5f, () => fired++);
        var tween = Tween.Move(mover, new Vector2(2, 0), 1f);
        counter.StartRoutine(counter.CountFrames());
        // Six frames are 0.1 s: the tween and routine are under way and the delayed call still has
        // about 0.4 s to wait when time stops.
        scene.Frames(6);
        var before = (counter.Fixed, counter.RoutineTicks, x: mover.Transform.WorldPosition.X);

        GameClock.TimeScale = 0;
        scene.Frames(120);
        Assert.Equal(before.Fixed, counter.Fixed);
        Assert.Equal(0, fired);
        Assert.Equal(before.x, mover.Transform.WorldPosition.X, 5);
        Assert.Equal(before.RoutineTicks, counter.RoutineTicks);

        GameClock.TimeScale = 1;
        // Another 1.5 s brings the scaled total to 1.6 s, past both the 0.5 s delay and the 1 s
        // tween. The 120 frozen frames count for nothing.
        scene.Frames(90);
        Assert.Equal(1, fired);
        Assert.False(tween.IsActive);
        Assert.Equal(2, mover.Transform.WorldPosition.X, 4);
        Assert.True(counter.RoutineTicks > before.RoutineTicks);
    }

    [Fact]
    public void Named_delayed_call_runs_once_and_is_dropped_with_its_component()
    {
        var counter = new StepCounter();
        var other = new StepCounter();
        var scene = new TestScene(c =>
        {
            c.AddComponent(counter);
            SceneObject.Create("Other", c).AddComponent(other);
        });
        counter.CallLater(nameof(StepCounter.Ping), 0.1f);
        other.CallLater(nameof(StepCounter.Ping), 0.1f);
        // The owner goes while its call is still waiting, so the call has to be dropped rather
        // than run on a destroyed component.
        SceneObject.Destroy(other.Owner);
        // Five frames are 0.083 s, short of the 0.1 s delay; two more make 0.117 s and pass it.
        scene.Frames(5);
        Assert.Equal(0, counter.Pings);
        scene.Frames(2);
        Assert.Equal(1, counter.Pings);
        scene.Frames(30);
        Assert.Equal(1, counter.Pings);
        Assert.Equal(0, other.Pings);
    }

    [Fact]
    public void Routine_ends_when_its_object_is_deactivated_and_does_not_resume()
    {
        var counter = new StepCounter();
        var scene = new TestScene(c => SceneObject.Create("Holder", c).AddComponent(counter));
        var routine = counter.StartRoutine(counter.CountFrames());
        scene.Frames(3);
        counter.Owner.SetActive(false);
        var ticks = counter.RoutineTicks;
        // The object is switched back on before any frame runs, so a routine that was only
        // suspended would go on counting in the frames below.
        counter.Owner.SetActive(true);
        scene.Frames(10);
        Assert.False(routine.IsRunning);
        Assert.Equal(ticks, counter.RoutineTicks);
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_next_frame_in_order_even_when_paused_and_not_for_a_destroyed_owner()
    {
        StepCounter kept = null!, gone = null!;
        var scene = new TestScene(canvas =>
        {
            kept = SceneObject.Create("Kept", canvas).AddComponent<StepCounter>();
            gone = SceneObject.Create("Gone", canvas).AddComponent<StepCounter>();
        });
        var scheduler = scene.Runtime.Scheduler;
        var ran = new List<(string What, int Thread)>();
        var worker = new Thread(() =>
        {
            scheduler.Post(() => ran.Add(("first", Environment.CurrentManagedThreadId)));
            scheduler.Post(() => ran.Add(("kept", Environment.CurrentManagedThreadId)), kept);
            scheduler.Post(() => ran.Add(("gone", Environment.CurrentManagedThreadId)), gone);
            scheduler.Post(() => ran.Add(("last", Environment.CurrentManagedThreadId)));
        });
        worker.Start();
        // Joining makes sure all four posts are queued before the checks; the list is still empty,
        // which shows that Post does not run the work on the calling thread.
        worker.Join();
        Assert.Empty(ran);
        SceneObject.Destroy(gone.Owner);
        GameClock.TimeScale = 0;

        scene.Frame();

        var main = Environment.CurrentManagedThreadId;
        Assert.Equal([("first", main), ("kept", main), ("last", main)], ran);
        Assert.Equal(0, scheduler.PendingPosts);
    }

    [Fact]
    public void Random_source_is_reproducible_and_stays_in_its_half_open_range()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var seen = new HashSet<int>();
        // The seed is fixed, so the 2000 draws are the same on every run, and they are plenty to
        // hit all nine values from 1 to 9.
        for (var i = 0; i < 2000; i++)
        {
            var x = a.Range(1, 10);
            Assert.Equal(x, b.Range(1, 10));
            Assert.InRange(x, 1, 9);
            seen.Add(x);
        }
        Assert.Equal(9, seen.Count);
        // An empty range gives back its lower bound instead of failing.
        Assert.Equal(5, a.Range(5, 5));
    }

    private sealed class StepCounter : Component, IFixedStepUpdate
    {
        public int Fixed, RoutineTicks, Pings;
        void IFixedStepUpdate.OnFixedStep() => Fixed++;
        public void Ping() => Pings++;

        public IEnumerator CountFrames()
        {
            // The loop never finishes by itself and counts once per resume, so a count that stands
            // still means the routine was paused or ended from outside.
            while (true)
            {
                RoutineTicks++;
                yield return null;
            }
        }
    }
}
