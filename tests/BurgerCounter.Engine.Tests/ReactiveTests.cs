/*
 * Checks how R3 timers, frame streams and subscriptions follow the engine's loop. Nothing here
 * waits for real time: each Frame call moves the clocks by a given step, so the tests can count
 * exactly what fired.
 */
using R3;

namespace BurgerCounter.Engine.Tests;

public class ReactiveTests : EngineTest
{
    [Fact]
    public void A_one_shot_timer_on_game_time_fires_on_time_and_waits_during_a_pause()
    {
        int fired = 0;
        Observable.Timer(TimeSpan.FromSeconds(1), Ctx.ScaledTime).Subscribe(_ => fired++);
        Frames(3, 0.25f);
        Assert.Equal(0, fired);
        // Before the pause 0.75 s have passed. The ten paused frames add nothing, so a single 0.25
        // s frame afterwards reaches 1 s.
        Time.timeScale = 0;
        Frames(10, 0.25f);
        Assert.Equal(0, fired);
        Time.timeScale = 1;
        Frame(0.25f);
        Assert.Equal(1, fired);
        Frames(8, 0.25f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_periodic_timer_keeps_its_overshoot_and_the_default_provider_is_the_game_clock()
    {
        int ticks = 0;
        Observable.Interval(TimeSpan.FromSeconds(0.1), Ctx.RealTime).Subscribe(_ => ticks++);
        Frames(4, 0.25f);
        // The ticks per frame are 2, 3, 2 and 3. Restarting the period at each frame would lose
        // the remainder and give only 2 each, 8 in all.
        Assert.Equal(10, ticks);
        // The default provider is the running engine's game clock (a face that hands each call to it).
        Assert.Equal(Ctx.ScaledTime.GetTimestamp(), ObservableSystem.DefaultTimeProvider.GetTimestamp());
        var t0 = Ctx.ScaledTime.GetTimestamp();
        Frame(0.5f);
        // A frame of 0.5 s moves game time by only a third of a second.
        Assert.Equal(1f / 3f, Ctx.ScaledTime.GetElapsedTime(t0).TotalSeconds, 3);
    }

    [Fact]
    public void Frame_streams_tick_with_the_loop()
    {
        int frames = 0;
        Observable.EveryUpdate(Ctx.FrameProvider).Subscribe(_ => frames++);
        Frames(5);
        Assert.Equal(5, frames);
    }

    [Fact]
    public void A_subscription_bound_to_an_object_ends_when_it_is_destroyed()
    {
        var subject = new Subject<int>();
        var owner = new GameObject("owner").AddComponent<Plain>();
        int seen = 0;
        subject.Subscribe(_ => seen++).AddTo(owner);
        subject.OnNext(1);
        // Destroy takes effect during the next frame, so value 2 still arrives and value 3 does
        // not.
        GameObject.Destroy(owner.gameObject);
        subject.OnNext(2);
        Frame();
        subject.OnNext(3);
        Assert.Equal(2, seen);

        // Binding to an object already destroyed must end the subscription at once.
        subject.Subscribe(_ => seen++).AddTo(owner.gameObject);
        subject.OnNext(4);
        Assert.Equal(2, seen);
    }

    [Fact]
    public void An_exception_in_a_subscriber_is_reported_as_an_error()
    {
        ExpectErrors = true;
        Observable.Timer(TimeSpan.FromSeconds(0.1), Ctx.ScaledTime).Subscribe(_ => throw new InvalidOperationException("bad handler"));
        Frames(10);
        Assert.Contains(Host.Errors, e => e.error.Message == "bad handler");
        Assert.Contains(ErrorLines, l => l.Contains("bad handler"));
    }
}
