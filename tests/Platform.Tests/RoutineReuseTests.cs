/*
 * Checks when StartRoutine may take an old routine handle again instead of making a new one. Make
 * boots a headless world with one Ticker, whose routine counts two ticks 0.1 seconds apart. The
 * tests pass earlier handles back in, compare identities, and use the tick count to prove which
 * runs really went on.
 */
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Platform.Tests;

sealed class Ticker : Component
{
    public int Ticks;
    public IEnumerator<Wait?> TwoTicks()
    {
        yield return Wait.Seconds(0.1);
        Ticks++;
        yield return Wait.Seconds(0.1);
        Ticks++;
    }
}

public class RoutineReuseTests
{
    static (Ticker Ticker, HeadlessHost Host, World World) Make()
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new GameLog { Out = null, ErrorOut = null } });
        Ticker? t = null;
        // The component comes into being when the scene is built, so t is set only once Boot has
        // run.
        world.Scenes.Register("R", s => t = s.CreateObject("ticker").AddComponent<Ticker>());
        var host = new HeadlessHost(world).Boot();
        return (t!, host, world);
    }

    [Fact]
    public void A_finished_handle_is_taken_again_and_a_running_one_never_is()
    {
        var (t, host, _) = Make();
        var first = t.StartRoutine(t.TwoTicks(), null);
        var second = t.StartRoutine(t.TwoTicks(), first);
        Assert.NotSame(first, second);
        host.RunSeconds(0.5);
        // Two routines with two ticks each; had the second start taken over the running handle,
        // ticks would be missing.
        Assert.Equal(4, t.Ticks);
        Assert.False(first.IsRunning);

        var again = t.StartRoutine(t.TwoTicks(), first);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        host.RunSeconds(0.5);
        Assert.Equal(6, t.Ticks);
    }

    [Fact]
    public void A_handle_stopped_this_frame_is_not_taken_again_before_it_has_left_the_list()
    {
        var (t, host, _) = Make();
        var h = t.StartRoutine(t.TwoTicks(), null);
        t.StopRoutine(h);
        var next = t.StartRoutine(t.TwoTicks(), h);
        Assert.NotSame(h, next);
        host.RunSeconds(0.5);
        Assert.Equal(2, t.Ticks);
        // Once out of the list, the stopped handle serves again, and stopping it stops only the new run.
        var reused = t.StartRoutine(t.TwoTicks(), h);
        Assert.Same(h, reused);
        // One frame passes so that the new run is under way, but it is stopped before its first
        // tick and the count stays at 2.
        host.Step();
        t.StopRoutine(reused);
        host.RunSeconds(0.5);
        Assert.Equal(2, t.Ticks);
    }

    [Fact]
    public void A_handle_of_another_component_is_never_taken()
    {
        var (t, host, world) = Make();
        var other = world.ActiveScene.CreateObject("other").AddComponent<Ticker>();
        var h = other.StartRoutine(other.TwoTicks(), null);
        // The handle is left to finish first, so that its owner is the one reason left to refuse
        // it.
        host.RunSeconds(0.5);
        Assert.False(h.IsRunning);
        Assert.NotSame(h, t.StartRoutine(t.TwoTicks(), h));
    }
}
