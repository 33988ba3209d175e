/*
 * Checks Log through captures, which collect the lines logged in their scope and flow of
 * execution, and through its replaceable static sink. The sink is shared by the whole process, so
 * the test that swaps it puts the old one back in a finally block.
 */
using GravityLanes.Platform;

namespace GravityLanes.Tests.Platform;

public sealed class LogTests
{
    [Fact]
    public void A_capture_collects_its_own_lines_in_order_with_their_levels()
    {
        using var log = Log.Capture();
        Log.Info("one");
        Log.Warn("two");
        Assert.Equal(new[] { (LogLevel.Info, "one"), (LogLevel.Warn, "two") }, log.Lines);
    }

    [Fact]
    public void Captures_nest_and_lines_after_disposal_are_not_collected()
    {
        using var outer = Log.Capture();
        using (var inner = Log.Capture())
        {
            Log.Info("inner");
            Assert.Single(inner.Lines);
        }
        Log.Info("outer");
        Assert.Equal(new[] { (LogLevel.Info, "outer") }, outer.Lines);
    }

    [Fact]
    public async Task A_capture_sees_only_its_own_flow_of_execution()
    {
        using var mine = Log.Capture();
        // The task starts with the caller's execution context, where the outer capture is already
        // open, so the capture inside it must take over without leaking lines into the outer one.
        var other = Task.Run(() =>
        {
            using var theirs = Log.Capture();
            Log.Warn("theirs");
            return theirs.Lines;
        });
        Log.Info("mine");
        var theirLines = await other;
        Assert.Equal(new[] { (LogLevel.Info, "mine") }, mine.Lines);
        Assert.Equal(new[] { (LogLevel.Warn, "theirs") }, theirLines);
    }

    [Fact]
    public void A_failing_sink_never_reaches_the_caller()
    {
        var saved = Log.Sink;
        try
        {
            // Other tests may log meanwhile; count only this test's lines.
            var marker = Guid.NewGuid().ToString();
            int calls = 0;
            // The call is counted before the throw. A total of 2 shows that the sink is still
            // called after its first failure.
            Log.Sink = (_, m) => { if (m.StartsWith(marker)) Interlocked.Increment(ref calls); throw new IOException("stderr closed"); };
            Assert.Null(Record.Exception(() => { Log.Warn(marker + " a"); Log.Info(marker + " b"); }));
            Assert.Equal(2, calls);
        }
        finally
        {
            Log.Sink = saved;
        }
    }
}
