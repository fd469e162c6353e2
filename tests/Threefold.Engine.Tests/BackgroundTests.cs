/*
 * Checks that Background.Run does its work on another thread and returns a task carrying the
 * result or the exception; each wait is limited to ten seconds, so lost work fails the test
 * instead of hanging it.
 */
namespace Threefold.Engine.Tests;

public class BackgroundTests
{
    [Fact]
    public async Task Work_runs_off_the_calling_thread_and_hands_back_its_result_or_its_failure()
    {
        var caller = Environment.CurrentManagedThreadId;
        var on = Background.Run(() => Environment.CurrentManagedThreadId);
        var failed = Background.Run(() => throw new InvalidOperationException("no"));
        // More than there are workers: every piece is done, none is lost.
        var many = Enumerable.Range(0, 50).Select(i => Background.Run(() => i * i)).ToArray();

        Assert.NotEqual(caller, await on.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(Enumerable.Range(0, 50).Select(i => i * i), await Task.WhenAll(many).WaitAsync(TimeSpan.FromSeconds(10)));
        await Assert.ThrowsAsync<InvalidOperationException>(() => failed.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
