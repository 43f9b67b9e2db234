using Tests.Shared;

namespace Engine.Tests.Core;

/// <summary>Outside work begun in a frame is counted until its answer is queued, and delivered in the next frame.</summary>
[Tier(TestTier.Host)]
public sealed class PendingWorkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Work_begun_in_a_frame_is_counted_until_answered_and_its_end_comes_in_the_next_frame(bool fails)
    {
        using var t = new TestHost();
        var answer = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<int>? delivered = null;
        t.Host.MainThread.Post(_ => delivered = PendingWork.Deliver("GET /box", () => answer.Task), null);
        t.Frames();

        Assert.Equal(["GET /box"], t.Host.Pending.Names);
        Assert.False(t.Host.Pending.WaitUntilAnswered(TimeSpan.Zero));
        if (fails)
        {
            answer.SetException(new InvalidOperationException("refused"));
        }
        else
        {
            answer.SetResult(7);
        }

        // The answer comes on a pool thread: a wall-clock bound, then the end waits for the next frame.
        Assert.True(t.Host.Pending.WaitUntilAnswered(TimeSpan.FromSeconds(30)), "the answer was never queued");
        Assert.Empty(t.Host.Pending.Names);
        Assert.False(delivered!.IsCompleted);
        t.Frames();

        Assert.Equal(0, t.Host.Pending.Count);
        Assert.Equal(fails, delivered.IsFaulted);
        if (!fails)
        {
            Assert.Equal(7, await delivered);
        }
    }

    [Fact]
    public void Outside_any_host_the_work_is_its_own_task()
    {
        var answer = Task.FromResult(3);

        Assert.Same(answer, PendingWork.Deliver("GET /box", () => answer));
    }
}
