/*
 * Checks that BaseNet hands out one instance per service class, even when many threads ask first
 * at the same moment. Each nested service counts its own initialisations in a static member, so a
 * class must not be touched by another test before its count is read.
 */
namespace Wingstep.Game.Tests.Net;

public sealed class BaseNetTests
{
    [Fact]
    public void The_instance_is_created_once_under_concurrent_first_use()
    {
        // Holds all 16 threads until the last has arrived, so their first reads of the instance
        // collide.
        using var start = new Barrier(16);
        var seen = new SlowNet[16];
        var threads = Enumerable.Range(0, 16).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            seen[i] = SlowNet.Instacne;
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Equal(1, SlowNet.Created);
        Assert.All(seen, s => Assert.Same(seen[0], s));
        // No thread may receive an instance whose slow initialisation is still running.
        Assert.True(seen[0].Initialised);
    }

    [Fact]
    public void Each_service_class_has_its_own_instance_and_start_up_only_creates_it()
    {
        // Must come before the first use of Instacne, which creates the instance.
        Assert.Equal(0, OtherNet.Created);
        OtherNet.Instacne.StartUp();
        OtherNet.Instacne.StartUp();

        Assert.Equal(1, OtherNet.Created);
        Assert.NotSame(OtherNet.Instacne, (object)ThirdNet.Instacne);
    }

    private sealed class SlowNet : BaseNet<SlowNet>
    {
        private static int _created;

        public static int Created => _created;

        public bool Initialised { get; private set; }

        protected override void OnInitNet()
        {
            base.OnInitNet();
            // Counted atomically, so two creations at once could not be lost as one.
            Interlocked.Increment(ref _created);
            // Widens the window in which a second thread could slip past the check.
            Thread.Sleep(50);
            Initialised = true;
        }
    }

    private sealed class OtherNet : BaseNet<OtherNet>
    {
        public static int Created { get; private set; }

        protected override void OnInitNet() => Created++;
    }

    private sealed class ThirdNet : BaseNet<ThirdNet>;
}
