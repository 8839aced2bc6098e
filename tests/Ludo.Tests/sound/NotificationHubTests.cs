using Ludo.Host;

namespace Ludo.Tests.Sound;

public class NotificationHubTests
{
    public NotificationHubTests()
    {
        myEventsHandler.ResetForTests();
        AdManager.ResetForTests();
    }

    public static TheoryData<string> Multi => new() { "changeLanguage", "hideScroller", "OngetASix" };
    public static TheoryData<string> Single => new() { "spinReward", "getCoinsDice", "getCoinsBoard" };

    static Notification MultiOf(string name) => name switch
    {
        "changeLanguage" => myEventsHandler.changeLanguage,
        "hideScroller" => myEventsHandler.hideScroller,
        _ => AdManager.OngetASix,
    };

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
        slot.listener = () => second++;
        slot.listener = () => second++; // a panel shown twice registers the same way twice
        slot.Raise();
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void The_language_starts_English_and_each_thread_has_its_own_hub()
    {
        Assert.Equal(allLanguages.English, myEventsHandler.currentLanguage);
        int hits = 0;
        myEventsHandler.currentLanguage = allLanguages.Hindi;
        myEventsHandler.hideScroller.Add(() => hits++);
        AdManager.OngetASix.Add(() => hits++);
        myEventsHandler.spinReward.listener = () => hits++;

        var other = new Thread(() =>
        {
            Assert.Equal(allLanguages.English, myEventsHandler.currentLanguage);
            myEventsHandler.hideScroller.Raise();
            AdManager.OngetASix.Raise();
            myEventsHandler.spinReward.Raise();
        });
        other.Start();
        other.Join();
        Assert.Equal(0, hits);
        Assert.Equal(allLanguages.Hindi, myEventsHandler.currentLanguage);
    }

    [Fact]
    public void Reset_forgets_listeners_and_language()
    {
        int hits = 0;
        myEventsHandler.changeLanguage.Add(() => hits++);
        myEventsHandler.getCoinsBoard.listener = () => hits++;
        AdManager.OngetASix.Add(() => hits++);
        myEventsHandler.currentLanguage = allLanguages.French;

        myEventsHandler.ResetForTests();
        AdManager.ResetForTests();
        myEventsHandler.changeLanguage.Raise();
        myEventsHandler.getCoinsBoard.Raise();
        AdManager.OngetASix.Raise();
        Assert.Equal(0, hits);
        Assert.Equal(allLanguages.English, myEventsHandler.currentLanguage);
    }
}
