/*
 * Exercises SMGameManager as an event bus and as the holder of the gem balance, and checks how
 * second copies of it and of Singleton remove themselves. The constructor creates one bus in a new
 * World, and OnTip writes what it receives into _calls, which the tests compare in order.
 * SMGameManager.instance and the TraceSignals hooks are static and outlive a World, so each test
 * holds a ClassWideStateScope and disposes it at its end.
 */
using Wingstep.Engine.Core;
using Wingstep.Engine.Input;
using Wingstep.Game.Tests.Support;
using Wingstep.Game.Tracing;

namespace Wingstep.Game.Tests.Account;

[Collection(SerialCollection.Name)]
public sealed class SMGameManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the scope exists before the world, and
    /// before the bus that the constructor adds to it.
    /// </summary>
    private readonly ClassWideStateScope _classWideState = new();
    private readonly World _world = new();
    private readonly SMGameManager _bus;
    private readonly List<string> _calls = [];

    public SMGameManagerTests() => _bus = _world.Create("SMGameManager").AddComponent<SMGameManager>();

    public void Dispose() => _classWideState.Dispose();

    [Fact]
    public void A_handler_registered_twice_runs_twice_and_one_removal_leaves_one()
    {
        _bus.AddEventListener(EventID.PopuTips, OnTip);
        _bus.AddEventListener(EventID.PopuTips, OnTip);
        _bus.BroadcastEvent(EventID.PopuTips, ["hello"]);
        Assert.Equal(["tip hello", "tip hello"], _calls);

        // A freshly built handler for the same receiver and method is equal to the registered one.
        _bus.ReMoveEventListener(EventID.PopuTips, new Action<object?[]?>(OnTip));
        _calls.Clear();
        _bus.BroadcastEvent(EventID.PopuTips, ["again"]);
        Assert.Equal(["tip again"], _calls);
    }

    [Fact]
    public void Handlers_run_in_registration_order_with_the_same_array()
    {
        // Handlers receive this very array and not a copy, so an element changed by one handler is
        // seen by the next.
        object?[] args = [200];
        var seen = new List<object?[]?>();
        _bus.AddEventListener(EventID.OnLoginOver, a => { seen.Add(a); _calls.Add("first"); });
        _bus.AddEventListener(EventID.OnLoginOver, a => { seen.Add(a); _calls.Add("second"); });
        _bus.BroadcastEvent(EventID.OnLoginOver, args);

        Assert.Equal(["first", "second"], _calls);
        Assert.All(seen, a => Assert.Same(args, a));
    }

    [Fact]
    public void Removing_the_last_handler_removes_the_key_and_a_later_registration_brings_it_back()
    {
        _bus.AddEventListener(EventID.RefreshShop, OnTip);
        _bus.ReMoveEventListener(EventID.RefreshShop, OnTip);
        Assert.False(_bus.EventMap.ContainsKey(EventID.RefreshShop));
        // With the key gone, a broadcast has to pass quietly instead of failing on the lookup.
        _bus.BroadcastEvent(EventID.RefreshShop, ["x"]);
        Assert.Empty(_calls);

        // Removing again, or from an event that had no handler, must neither throw nor leave an
        // empty list behind in the map.
        _bus.ReMoveEventListener(EventID.RefreshShop, OnTip);
        _bus.ReMoveEventListener(EventID.GetAward, OnTip);
        Assert.Empty(_bus.EventMap);

        _bus.AddEventListener(EventID.RefreshShop, OnTip);
        Assert.True(_bus.EventMap.ContainsKey(EventID.RefreshShop));
    }

    [Fact]
    public void A_handler_not_in_the_list_leaves_it_as_it_was()
    {
        _bus.AddEventListener(EventID.CostGem, OnTip);
        // A lambda is a different method and so not equal to OnTip: nothing matches, and the list
        // stays.
        _bus.ReMoveEventListener(EventID.CostGem, _ => { });
        _bus.BroadcastEvent(EventID.CostGem, [-1]);
        Assert.Equal(["tip -1"], _calls);
    }

    [Theory]
    [InlineData(EventID.OnGetOpenOver)]
    [InlineData(EventID.PaySDK)]
    [InlineData(EventID.CostGem)]
    [InlineData(EventID.RefreshNetMask)]
    public void Broadcasting_an_event_without_handlers_does_nothing(EventID eventId)
    {
        // Registered for another event, so that a broadcast reaching the wrong list would show in
        // _calls.
        _bus.AddEventListener(EventID.PopuTips, OnTip);
        _bus.BroadcastEvent(eventId, [true]);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Save_game_data_broadcasts_refresh_data_with_no_array()
    {
        var received = new List<object?[]?>();
        _bus.AddEventListener(EventID.RefreshData, received.Add);
        _bus.SaveGameData();
        // One entry that is null: a single broadcast, whose argument is null and not an empty
        // array. Handlers of RefreshData must accept that.
        Assert.Equal([null], received);
    }

    [Fact]
    public void A_second_copy_removes_itself_and_the_first_keeps_its_map_and_balance()
    {
        _bus.coin_gem = 120;
        _bus.AddEventListener(EventID.PopuTips, OnTip);
        var copy = _world.Create("copy").AddComponent<SMGameManager>();
        // The copy has to be gone once a frame has run, so the asserts come after the step.
        _world.Step(0.02f, InputSample.None);

        Assert.False(copy.Exists);
        // Had the copy taken over the static instance, the balance of 120 and the registered
        // handlers would be lost to everyone who goes through it.
        Assert.Same(_bus, SMGameManager.instance);
        Assert.Equal(120, SMGameManager.instance!.coin_gem);
        Assert.True(_bus.EventMap.ContainsKey(EventID.PopuTips));
        Assert.True(_bus.GameObject.SurvivesLoads);
    }

    [Fact]
    public void A_second_singleton_marker_removes_itself()
    {
        var first = _world.Create("first").AddComponent<Singleton>();
        var second = _world.Create("second").AddComponent<Singleton>();
        _world.Step(0.02f, InputSample.None);

        Assert.Same(first, Singleton.instance);
        Assert.True(first.GameObject.SurvivesLoads);
        // The whole game object must go here, not only the marker component.
        Assert.False(second.GameObject.Exists);
    }

    [Fact]
    public void Class_wide_hooks_see_every_broadcast_and_every_balance_the_service_sets()
    {
        var seen = new List<string>();
        TraceSignals.EventBroadcast += id => seen.Add(id.ToString());
        TraceSignals.CoinGemChanged += gem => seen.Add("gem " + gem);

        _bus.coin_gem = 120;
        // The same value again is reported again: the hook follows assignments, not differences.
        _bus.coin_gem = 120;
        // No handler is registered in this test, yet the hook still reports the broadcast.
        // SaveGameData then appears as RefreshData, the event it sends.
        _bus.BroadcastEvent(EventID.GetAward, null);
        _bus.SaveGameData();
        _bus.coin_gem = 0;

        Assert.Equal(["gem 120", "gem 120", "GetAward", "RefreshData", "gem 0"], seen);
    }

    /// <summary>
    /// Needs an array with at least one element, so it must not be registered for an event
    /// broadcast with null, such as RefreshData.
    /// </summary>
    private void OnTip(object?[]? args) => _calls.Add("tip " + args![0]);
}
