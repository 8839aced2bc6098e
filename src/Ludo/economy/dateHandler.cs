using Ludo.Host;

namespace Ludo;

/// <summary>
/// Once per launch, when its object is first shown, decides whether a new calendar day has begun:
/// then it opens the daily reward and makes the daily spin available, and resets the streak when
/// a day was skipped.
/// </summary>
public class dateHandler : Component
{
    public int currentDay, currentMonth, currentYear;
    public int last_day, last_month, last_year;
    public GameObject? dailyRpanel;
    public GameObject? main_menu;
    public spinHandler? daily_spin;
    public dailyrewardHandler? dail_reward_ref;

    bool checkedThisLaunch;

    public override void Start() => DayCheck();

    /// <summary>The day check; later calls in the same launch do nothing.</summary>
    public void DayCheck()
    {
        if (checkedThisLaunch) return;
        checkedThisLaunch = true;
        var today = host.Date.Today;
        currentDay = today.day;
        currentMonth = today.month;
        currentYear = today.year;
        last_day = Store.GetInt(StoreKeys.LastDay);
        last_month = Store.GetInt(StoreKeys.LastMonth);
        last_year = Store.GetInt(StoreKeys.LastYear);

        // Decided by whole calendar days, not by comparing day, month and year each on its own.
        int? days = DaysBetween(last_day, last_month, last_year, today);
        if (days is null or > 1)
        {
            // The streak's end and the new day are one write: a crash between them could keep a broken streak.
            using (Store.Change())
            {
                Store.SetInt(StoreKeys.WeekDay, 0);
                StartNewDay();
            }
        }
        else if (days == 1)
        {
            StartNewDay();
        }
        else
        {
            // The same day again (or the clock set back): a reward opened and not claimed is still due.
            if (Store.GetInt(StoreKeys.DailyUnclaimed) == 1) ShowReward();
            // Nothing is due today: the panel opened from the menu shows the week but pays nothing.
            else if (dail_reward_ref != null) dail_reward_ref.can_claim = false;
            if (Store.GetInt(StoreKeys.DailySpinUse) == 0) daily_spin?.ActiveDailySpin();
        }
    }

    public void StartNewDay()
    {
        // One write: a crash after the date but before the reward is due would lose the day's reward for good.
        using (Store.Change())
        {
            Store.SetInt(StoreKeys.LastDay, currentDay);
            Store.SetInt(StoreKeys.LastMonth, currentMonth);
            Store.SetInt(StoreKeys.LastYear, currentYear);
            Store.SetInt(StoreKeys.DailySpinUse, 0);
            Store.SetInt(StoreKeys.DailyUnclaimed, 1);
        }
        ShowReward();
        daily_spin?.ActiveDailySpin();
    }

    void ShowReward()
    {
        if (dail_reward_ref != null) dail_reward_ref.can_claim = true;
        main_menu?.SetActive(false);
        dailyRpanel?.SetActive(true);
    }

    /// <summary>
    /// Calendar days from the stored date to today; null when there is no valid stored date
    /// (a first launch, or parts out of range), which counts as a broken streak.
    /// </summary>
    public static int? DaysBetween(int day, int month, int year, LocalDate today)
    {
        if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return null;
        if (today.year < 1 || today.year > 9999 || today.month < 1 || today.month > 12
            || today.day < 1 || today.day > DateTime.DaysInMonth(today.year, today.month)) return null;
        var from = new DateOnly(year, month, day);
        var to = new DateOnly(today.year, today.month, today.day);
        return to.DayNumber - from.DayNumber;
    }
}
