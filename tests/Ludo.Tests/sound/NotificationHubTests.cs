/*
 * Checks the two kinds of notification: a Notification, which keeps a list of listeners, and a
 * Slot, which keeps one. The theories pass names and look the object up inside the test, since the
 * static members answer for the current host and the constructor has just built a new one. The
 * last test sets two hosts side by side and switches between them by building and stepping.
 */
using Ludo.Host;

namespace Ludo.Tests.Sound;

public class NotificationHubTests
{
    public NotificationHubTests() => _ = new HeadlessHost(); // each test on a host of its own

    public static TheoryData<string> Multi => new() { "changeLanguage", "hideScroller", "OngetASix" };
    public static TheoryData<string> Single => new() { "spinReward", "getCoinsDice", "getCoinsBoard" };

    /// <summary>
    /// A name without an arm of its own falls to OngetASix, so a new row in Multi needs a new arm
    /// or it tests the wrong notification.
    /// </summary>
    static Notification MultiOf(string name) => name switch
    {
        "changeLanguage" => myEventsHandler.changeLanguage,
        "hideScroller" => myEventsHandler.hideScroller,
        _ => AdManager.OngetASix,
    };

    /// <summary>
    /// Here the last arm stands for getCoinsBoard and catches unknown names in the same way.
    /// </summary>
    static Slot SlotOf(string name) => name switch
    {
        "spinReward" => myEventsHandler.spinReward,
        "getCoinsDice" => myEventsHandler.getCoinsDice,
        _ => myEventsHandler.getCoinsBoard,
    };

    [Theory]
    [MemberData(nameof(Multi))]
    public void A_listener_added_twice_runs_twice_and_an_empty_raise_does_nothing(string name)
    {
        var n = MultiOf(name);
        n.Raise();
        int hits = 0;
        void L() => hits++;
        n.Add(L);
        n.Add(L);
        n.Raise();
        Assert.Equal(2, hits);
        // Remove takes away one of the two registrations, not both: two hits from the first raise
        // plus one from the next make 3.
        n.Remove(L);
        n.Raise();
        Assert.Equal(3, hits);
    }

    [Theory]
    [MemberData(nameof(Single))]
    public void A_single_listener_slot_keeps_only_the_last_registration(string name)
    {
        var slot = SlotOf(name);
        slot.Raise(); // before any panel registered: nothing
        int first = 0, second = 0;
        slot.listener = () => first++;
        // Assigning replaces the earlier listener, so first stays 0 and a panel registering again
        // does not double its reaction.
        slot.listener = () => second++;
        slot.listener = () => second++; // a panel shown twice registers the same way twice
        slot.Raise();
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void Each_host_has_its_own_hub_and_language_and_a_new_host_starts_afresh()
    {
        var a = new HeadlessHost();
        int hits = 0;
        myEventsHandler.currentLanguage = allLanguages.Hindi;
        myEventsHandler.hideScroller.Add(() => hits++);
        AdManager.OngetASix.Add(() => hits++);
        myEventsHandler.spinReward.listener = () => hits++;

        var b = new HeadlessHost(); // the current host from here on, on the same thread
        Assert.Equal(allLanguages.English, myEventsHandler.currentLanguage);
        // The listeners were added under a, and these raises go to b's hub, so hits must stay 0.
        myEventsHandler.hideScroller.Raise();
        AdManager.OngetASix.Raise();
        myEventsHandler.spinReward.Raise();
        Assert.Equal(0, hits);

        a.Step(); // a frame of the first host makes it current again
        Assert.Equal(allLanguages.Hindi, myEventsHandler.currentLanguage);
        myEventsHandler.hideScroller.Raise();
        // Only hideScroller is raised after the switch back, hence 1 although three listeners
        // share the counter.
        Assert.Equal(1, hits);
        Assert.Same(myEventsHandler.Of(a).hideScroller, myEventsHandler.hideScroller);
        Assert.NotSame(myEventsHandler.Of(b).hideScroller, myEventsHandler.hideScroller);
    }
}
