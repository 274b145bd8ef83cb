/*
 * Checks the two ways to build a Pending: given a name, it runs the delegate on another thread;
 * without one, on the caller's. Either way Result is where the value comes out, and where a
 * failure aside surfaces.
 */
using Wingstep.Desktop.Hosting;

namespace Wingstep.Desktop.Tests.Hosting;

public sealed class PendingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_value_made_aside_or_at_once_is_the_result(bool aside)
    {
        var maker = -1;
        int Make()
        {
            maker = Environment.CurrentManagedThreadId;
            return 42;
        }
        var pending = aside ? new Pending<int>("test part", Make) : new Pending<int>(Make);
        Assert.Equal(42, pending.Result);
        // One assertion covers both cases: aside expects a different thread, at once expects this
        // very one.
        Assert.Equal(aside, maker != Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void A_failure_aside_is_thrown_where_the_result_is_taken_with_its_own_type_and_stack()
    {
        var pending = new Pending<string>("test part", () => throw new IOException("disk gone"));
        // Assert.Throws accepts only the exact type, so an AggregateException around the failure
        // would not pass.
        var thrown = Assert.Throws<IOException>(() => pending.Result);
        Assert.Equal("disk gone", thrown.Message);
        Assert.Contains(nameof(A_failure_aside_is_thrown_where_the_result_is_taken_with_its_own_type_and_stack), thrown.StackTrace);
        // Taken again, it fails again rather than passing for a value.
        Assert.Throws<IOException>(() => pending.Result);
    }
}
