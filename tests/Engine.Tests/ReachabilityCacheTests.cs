/*
 * Checks a cache that keeps the system's answer about the network until Changed is called. The
 * cache gets its answer from a function passed to it, and the tests count the calls to that
 * function to tell a kept answer from a new ask. One test changes the state in the middle of an
 * ask, the other calls Get from two threads at once.
 */
using Engine;
using Testing;

namespace Engine.Tests;

public class ReachabilityCacheTests
{
    [Fact]
    public void the_answer_is_kept_until_a_change_and_a_change_during_an_ask_asks_again()
    {
        var asks = 0;
        var answer = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Declared before it is built because the function below calls back into it.
        ReachabilityCache? cache = null;
        var changeWhileAsking = false;
        cache = new ReachabilityCache(() =>
        {
            asks++;
            if (changeWhileAsking)
            {
                // Cleared first so that only one ask is disturbed; otherwise each later ask would
                // void its own answer and nothing would be kept.
                changeWhileAsking = false;
                cache!.Changed();
            }
            return answer;
        });

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, cache.Get());
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, cache.Get());
        Assert.Equal(1, asks);

        answer = NetworkReachability.NotReachable;
        cache.Changed();
        Assert.Equal(NetworkReachability.NotReachable, cache.Get());
        Assert.Equal(2, asks);

        // The system reports a change while it is being asked: that answer may be old already.
        answer = NetworkReachability.ReachableViaLocalAreaNetwork;
        cache.Changed();
        changeWhileAsking = true;
        // Third ask, voided while it runs. The next Get must therefore ask a fourth time, and that
        // answer is kept.
        cache.Get();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, cache.Get());
        Assert.Equal(4, asks);
        cache.Get();
        Assert.Equal(4, asks);
    }

    [Fact]
    public async Task a_caller_beside_the_first_ask_gets_an_answer_of_its_own_not_the_blank_one()
    {
        using var firstAsking = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var asks = 0;
        var cache = new ReachabilityCache(() =>
        {
            // Only the first ask is held; the second passes straight through. The count is
            // interlocked because the two run on different threads.
            if (Interlocked.Increment(ref asks) == 1)
            {
                firstAsking.Set();
                release.Wait(Patience.Limit);
            }
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        });

        var first = Task.Run(cache.Get);
        Assert.True(firstAsking.Wait(Patience.Limit), "the first ask never started");
        // The first ask is still under way; nothing is kept yet, so this one asks too.
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, cache.Get());
        // Released only after the second Get has returned, which shows that it did not wait for
        // the first.
        release.Set();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, await first);
        Assert.Equal(2, asks);
    }
}
