/*
 * Pins down the rules of the event bus, which keeps two separate tables of listeners. AddEvent,
 * PostEvent and RemoveEvent work on persistent listeners; AddTemEvent and PostTempEvent work on
 * one-shot listeners, which are dropped after a post that succeeds. The tests register listeners
 * that write to the shared calls list, post events and compare the list, so both the order and the
 * number of calls are checked. The tables differ in how they treat duplicates and exceptions, so a
 * change to one rule should not be carried over to the other.
 */
using Cellarium.App;
using Cellarium.WorldScene;
using Engine;

namespace Game.Tests.App;

public class MessageManagerTests
{
    /// <summary>
    /// The keys are shared by all tests, but the listeners live in bus, which is new for each test
    /// because xUnit creates the class anew.
    /// </summary>
    private static readonly EventKey<object?> E = new("E");
    private static readonly EventKey<object?> Single = new("Single");
    private static readonly EventKey<object?> Nobody = new("Nobody");
    private static readonly EventKey<object?> P = new("P");
    private static readonly EventKey<object?> T = new("T");
    private static readonly EventKey<object?> Main = new("Main");
    private static readonly EventKey Tick = new("Tick");

    private readonly MessageManager bus = new();
    private readonly List<string> calls = new();

    /// <summary>
    /// Two listeners share their methods but are different targets, so the bus has to tell their
    /// delegates apart by instance as well as by method.
    /// </summary>
    private sealed class Listener
    {
        private readonly List<string> calls;
        private readonly string name;

        public Listener(List<string> calls, string name)
        {
            this.calls = calls;
            this.name = name;
        }

        public void On(object? arg) => calls.Add(name + ":" + arg);

        public void Tick() => calls.Add(name);

        public void Fail(object? arg)
        {
            // Recorded before the throw, so the list also shows calls that failed.
            calls.Add(name + " failed");
            throw new InvalidOperationException("boom " + name);
        }
    }

    [Fact]
    public void PersistentListenerAddedTwiceRunsOnceAndMovesToTheEnd()
    {
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        bus.AddEvent(E, a.On);
        bus.AddEvent(E, b.On);
        // Adding a again does not add a second entry but moves the first behind b, so the post
        // runs b and then a.
        bus.AddEvent(E, a.On);

        bus.PostEvent(E, 1);

        Assert.Equal(new[] { "b:1", "a:1" }, calls);
    }

    [Fact]
    public void TemporaryListenerAddedTwiceRunsTwiceThenIsGone()
    {
        var a = new Listener(calls, "a");
        bus.AddTemEvent(E, a.On);
        bus.AddTemEvent(E, a.On);

        bus.PostTempEvent(E, 1);
        // The first post ran both entries and emptied the event, so the value 2 reaches nobody.
        bus.PostTempEvent(E, 2);

        Assert.Equal(new[] { "a:1", "a:1" }, calls);
    }

    [Fact]
    public void RemovingWithAFreshDelegateOfTheSameMethodRemovesTheRegisteredOne()
    {
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        bus.AddEvent(E, a.On);
        bus.AddEvent(E, b.On);
        bus.AddEvent(Single, a.On);

        // A new delegate is a different object but has the same target and method, and that is
        // enough to match.
        bus.RemoveEvent(E, new Action<object?>(a.On));
        bus.RemoveEvent(Single, new Action<object?>(a.On));
        bus.PostEvent(E, 1);
        bus.PostEvent(Single, 1);

        Assert.Equal(new[] { "b:1" }, calls);
    }

    [Fact]
    public void RemovingAnotherListenerOrFromAnUnknownEventChangesNothing()
    {
        var a = new Listener(calls, "a");
        var other = new Listener(calls, "other");
        bus.AddEvent(E, a.On);
        using var log = Log.Capture();

        // The method is the same but the instance is not, so a stays registered. This removal logs
        // nothing; the one line below comes from the unknown event.
        bus.RemoveEvent(E, other.On);
        bus.RemoveEvent(Nobody, a.On);
        bus.PostEvent(E, 1);

        Assert.Equal(new[] { "a:1" }, calls);
        var line = Assert.Single(log.Lines);
        Assert.Equal(new LogLine(LogLevel.Error, "未知事件Nobody"), line);
    }

    [Fact]
    public void FailingPersistentListenerIsLoggedSkipsTheRestAndTheNextPostRunsAllAgain()
    {
        var first = new Listener(calls, "1");
        var second = new Listener(calls, "2");
        var third = new Listener(calls, "3");
        bus.AddEvent(E, first.On);
        bus.AddEvent(E, second.Fail);
        bus.AddEvent(E, third.On);
        using var log = Log.Capture();

        // The exception does not reach the poster: the bus logs it at Info level and ends this
        // post, so the third listener is not called.
        bus.PostEvent(E, "x");

        Assert.Equal(new[] { "1:x", "2 failed" }, calls);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.StartsWith("[Event] E System.InvalidOperationException: boom 2", line.Text);

        calls.Clear();
        // The failing listener is still registered, so the second post takes the same path and
        // stops at the same place.
        bus.PostEvent(E, "y");
        Assert.Equal(new[] { "1:y", "2 failed" }, calls);
    }

    [Fact]
    public void FailingTemporaryListenerReachesThePosterAndStaysRegistered()
    {
        var a = new Listener(calls, "a");
        bus.AddTemEvent(E, a.Fail);

        // Unlike a persistent post, this one lets the exception through. The listener is then not
        // dropped, so the second post calls it and throws again.
        Assert.Throws<InvalidOperationException>(() => bus.PostTempEvent(E, null));
        Assert.Throws<InvalidOperationException>(() => bus.PostTempEvent(E, null));
        Assert.Equal(new[] { "a failed", "a failed" }, calls);
    }

    [Fact]
    public void AListenerOfAWiderPayloadJoinsTheOthersAndIsRemovedAlike()
    {
        var text = new EventKey<string>("Text");
        var wide = new Listener(calls, "wide");
        bus.AddEvent(text, s => calls.Add("narrow:" + s));
        bus.AddEvent(text, wide.On);
        bus.AddTemEvent(text, wide.On);
        bus.AddTemEvent(text, s => calls.Add("once:" + s));

        bus.PostEvent(text, "x");
        bus.PostTempEvent(text, "y");
        // The removal passes an Action<object?> although the event carries strings, and must still
        // find the listener registered through wide.On. The last post then reaches the narrow
        // listener alone.
        bus.RemoveEvent(text, new Action<object?>(wide.On));
        bus.PostEvent(text, "z");

        Assert.Equal(new[] { "narrow:x", "wide:x", "wide:y", "once:y", "narrow:z" }, calls);
    }

    [Fact]
    public void ListenersChangedDuringAPostAffectOnlyLaterPosts()
    {
        var late = new Listener(calls, "late");
        bus.AddEvent(P, _ =>
        {
            calls.Add("p");
            bus.AddEvent(P, late.On);
        });
        bus.AddTemEvent(T, _ =>
        {
            calls.Add("t");
            bus.AddTemEvent(T, late.On);
        });

        bus.PostEvent(P, 1);
        bus.PostTempEvent(T, 2);
        // The one-shot listener added during its own post was dropped with the others.
        bus.PostTempEvent(T, 3);
        // The first post of P registered late, so it runs now. The first listener adds it once
        // more during this post, but a persistent listener is kept once, so "late:4" appears a
        // single time.
        bus.PostEvent(P, 4);

        Assert.Equal(new[] { "p", "t", "p", "late:4" }, calls);
    }

    [Fact]
    public void TheTwoTablesAndNamesThatDifferOnlyByASpaceAreIndependent()
    {
        var unspaced = new EventKey<AudioController.AudioPlayData>("PLAY_AUDIO_AT_POINT");
        bus.AddEvent(SceneEvent.PlayAudioAtPoint, d => calls.Add("persistent:" + d.name));
        bus.AddTemEvent(SceneEvent.PlayAudioAtPoint, d => calls.Add("temp:" + d.name));

        // Names are compared exactly: these posts use a key without the space and reach neither
        // table.
        bus.PostEvent(unspaced, new AudioController.AudioPlayData("0", default, 1f));
        bus.PostTempEvent(unspaced, new AudioController.AudioPlayData("0", default, 1f));
        Assert.Empty(calls);

        // Each kind of post reaches its own table, so data "1" goes to the persistent listener and
        // "2" to the one-shot one.
        bus.PostEvent(SceneEvent.PlayAudioAtPoint, new AudioController.AudioPlayData("1", default, 1f));
        bus.PostTempEvent(SceneEvent.PlayAudioAtPoint, new AudioController.AudioPlayData("2", default, 1f));
        Assert.Equal(new[] { "persistent:1", "temp:2" }, calls);
    }

    [Fact]
    public void AnEventWithoutPayloadKeepsTheSameRules()
    {
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        bus.AddEvent(Tick, a.Tick);
        bus.AddEvent(Tick, b.Tick);
        bus.AddEvent(Tick, a.Tick);
        bus.AddTemEvent(Tick, b.Tick);

        // Runs b and then a, because adding a twice moved it to the end. After b is removed the
        // next post runs a alone, yet b still runs once from the one-shot table, which RemoveEvent
        // did not touch.
        bus.PostEvent(Tick);
        bus.RemoveEvent(Tick, new Action(b.Tick));
        bus.PostEvent(Tick);
        bus.PostTempEvent(Tick);
        bus.PostTempEvent(Tick);

        Assert.Equal(new[] { "b", "a", "a", "b" }, calls);
    }

    [Fact]
    public void ARegistrationFromAnotherThreadWaitsForThePostAndRunsAtTheNextOne()
    {
        var background = new Listener(calls, "background");
        var registration = new Thread(() => bus.AddTemEvent(Main, background.On));
        // Starts as true so that the check below fails if the listener never ran.
        bool finishedDuringPost = true;
        bus.AddTemEvent(Main, _ =>
        {
            calls.Add("first");
            registration.Start();
            // Join gives up after 200 ms and returns false while the other thread is still waiting
            // in AddTemEvent for this post to end.
            finishedDuringPost = registration.Join(200);
        });

        bus.PostTempEvent(Main, null);
        // Once the post is over the registration can finish. Waiting for it here makes sure that
        // the second post finds the background listener.
        Assert.True(registration.Join(5000));
        bus.PostTempEvent(Main, 1);

        Assert.False(finishedDuringPost);
        Assert.Equal(new[] { "first", "background:1" }, calls);
    }

    [Fact]
    public void EventNamesAreDistinct()
    {
        // The tables hold events by name: two keys of one name would share listeners of different payloads.
        var names = typeof(MsgEvent).GetFields().Select(f => f.GetValue(null)!.ToString()!).ToList();
        // Ordinal comparison treats names as different even if they differ by one space, as the
        // bus does.
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
    }
}
