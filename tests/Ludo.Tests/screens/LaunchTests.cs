/*
 * Plays the start of the game from an empty or prepared store and checks what the player sees and
 * what gets stored. The nested Launch class assembles a headless host with a fixed date, a
 * recording ad service and a built scene, then exposes the visible state and recorded calls. Tests
 * advance simulated time in fixed frames past the loading milestones: the language panel at about
 * one second and the end of loading at about three. The store links one launch to the next, so
 * handing the same one to two Launch objects stands for a restart.
 */
using Ludo.Host;
using Ludo.Scene;

namespace Ludo.Tests.Screens;

/// <summary>The launch: loading screen, first-run values, launch events, the ad service and the language panel.</summary>
public class LaunchTests
{
    /// <summary>
    /// The frame length is also the tolerance of the timing checks, because an event can land up to
    /// one frame after its due time.
    /// </summary>
    const float Frame = 0.05f;

    sealed class Launch
    {
        public readonly HeadlessHost host;
        public readonly GameSceneRefs r;
        public readonly RecordingMediation ads;

        /// <summary>
        /// Order matters: the store is swapped in before it is seeded, and the caller's edits run
        /// after SeenToday so they can override it, as the daily reward test does with LastDay.
        /// Store, date and ad service are all in place before the scene is built.
        /// </summary>
        public Launch(KeyValueStore? store = null, Action<KeyValueStore>? before = null)
        {
            host = new HeadlessHost(5);
            if (store != null) host.Store = store;
            // Today's reward already had, so the day check leaves the menu as it is.
            var today = ScreenFixture.Today;
            host.Date = new FixedDate(today.Year, today.Month, today.Day);
            ScreenFixture.SeenToday(host.Store);
            before?.Invoke(host.Store);
            ads = new RecordingMediation(host);
            host.Services.mediation = ads;
            r = GameScene.Build(host);
        }

        public bool Loading => r.loading!.gameObject.activeSelf;
        public bool PanelShown => r.languagePanel!.gameObject.activeSelf;
        public bool MenuShown => r.ui.mainSelectionScreenPanel!.activeSelf;
        /// <summary>
        /// Counts exact matches of the recorded text, so a call with arguments must be given with
        /// them, as in "ShowBanner(id)".
        /// </summary>
        public int Calls(string name) => ads.CallNames.Count(c => c == name);
        public IEnumerable<string> Attribution => host.Recorded.events.Where(e => e.service == "attribution").Select(e => e.name);
        public void Run(float seconds) => host.Advance(seconds, Frame);
    }

    /// <summary>
    /// Store keys that must hold 1 after any launch tested here, the first or a later one.
    /// </summary>
    static readonly string[] Owned = { "Dice0", "Dice1", "Board0", "Board1" };

    [Fact]
    public void A_first_launch_writes_the_first_run_values_and_leaves_the_language_panel_open_for_a_choice()
    {
        var l = new Launch();
        l.host.Step(Frame);
        Assert.Equal(new[] { "app_install", "app_launch" }, l.Attribution);
        // With the first step this makes 0.95 s, just short of the panel's one second; the next
        // 0.2 s crosses it, and 2.2 s more reaches 3.35 s, past the end of loading.
        l.Run(0.9f);
        Assert.False(l.PanelShown);
        l.Run(0.2f);
        Assert.True(l.PanelShown && l.Loading, "the panel opens under the loading screen after a second");
        // Mark 2 matches the first-run currentLang of 2 checked below.
        Assert.True(l.r.languagePanel!.langSelectMark[2].activeSelf);
        l.Run(2.2f);
        Assert.False(l.Loading);
        Assert.True(l.PanelShown);
        Assert.False(l.MenuShown);
        var s = l.host.Store;
        foreach (var (key, value) in new[] { ("Coins", 500), ("currentLang", 2), ("pieceSprite", 0), ("DiceTexture", 0), ("SelectedBoard", 0), ("FFT", 1) })
            Assert.Equal((key, value), (key, s.GetInt(key)));
        Assert.All(Owned, k => Assert.Equal(1, s.GetInt(k)));
        Assert.Equal(1, l.Calls("ShowBanner(" + l.r.ads!.BannerAdUnitId + ")"));

        // The player picks Hindi and closes the panel: the menu comes up in Hindi.
        Assert.True(l.host.Press(LaunchScene.LanguagePath + "/Card/Languages/Hindi"));
        Assert.True(l.host.Press(LaunchScene.LanguagePath + "/Card/Done"));
        l.host.Step(Frame);
        Assert.True(l.MenuShown);
        Assert.False(l.PanelShown);
        Assert.Equal(5, s.GetInt("currentLang"));
        Assert.Equal("खेलें", l.host.Get("Screens/Menu/Panels/BotPanel/Card/Play/Caption").GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_later_launch_keeps_the_players_values_writes_the_free_skins_and_goes_on_to_the_menu()
    {
        // A stored FFT of 1 makes this a later launch, so no app_install is sent. Dice1 starts at
        // 0 to show that the launch sets it to 1 while the other seeded values stay.
        var l = new Launch(before: s =>
        {
            s.SetInt("FFT", 1);
            s.SetInt("Coins", 1234);
            s.SetInt("currentLang", 4);
            s.SetInt("DiceTexture", 3);
            s.SetInt("SelectedBoard", 2);
            s.SetInt("Dice1", 0);
        });
        l.host.Step(Frame);
        Assert.True(l.PanelShown, "the panel applies the stored language under the loading screen");
        Assert.Equal(new[] { "app_launch" }, l.Attribution);
        l.Run(3.2f);
        Assert.False(l.Loading || l.PanelShown);
        Assert.True(l.MenuShown);
        var s = l.host.Store;
        Assert.Equal((1234, 4, 3, 2), (s.GetInt("Coins"), s.GetInt("currentLang"), s.GetInt("DiceTexture"), s.GetInt("SelectedBoard")));
        Assert.All(Owned, k => Assert.Equal(1, s.GetInt(k)));
        Assert.Equal(allLanguages.German, myEventsHandler.Of(l.host).currentLanguage);
    }

    [Fact]
    public void The_ad_service_starts_once_on_the_first_frame_at_a_fifth_and_the_bar_fills_at_a_steady_pace()
    {
        var l = new Launch(before: s => s.SetInt("FFT", 1));
        var label = l.host.Get(LaunchScene.LoadingPath + "/Bar/Percentage").GetComponent<Text>()!;
        var fill = l.host.Get(LaunchScene.LoadingPath + "/Bar/Fill").GetComponent<Image>()!;
        Assert.Equal("0%", label.text);
        l.host.Step(Frame);
        Assert.Equal(Fake_Loading.Percent(Frame / LaunchScene.WaitTime), label.text);
        var seen = new List<string>();
        float lastFill = fill.fillAmount;
        while (l.Loading)
        {
            // Stops the loop from running forever if loading never ends.
            Assert.True(l.host.Time.time < 5, "the bar never filled");
            l.host.Step(Frame);
            // At 0.05 s a frame over 3 s, each step should add about 0.0167, give or take a tenth.
            // The frame that ends loading is left out.
            if (l.Loading) Assert.InRange(fill.fillAmount - lastFill, 0.9f * Frame / 3f, 1.1f * Frame / 3f);
            lastFill = fill.fillAmount;
            seen.Add(label.text);
        }
        Assert.Equal(1, l.Calls("InitializeSdk"));
        double started = l.ads.calls.First(c => c.call == "InitializeSdk").time;
        // A fifth of the 3 s wait is 0.6 s. The call may come up to one frame later, and the extra
        // thousandth absorbs rounding in the summed frame times.
        Assert.InRange(started, 0.6 - 1e-3, 0.6 + Frame + 1e-3);
        Assert.Contains(seen[^1], new[] { "99%", "100%" });
    }

    [Fact]
    public void A_new_days_reward_waits_until_the_language_panel_has_closed()
    {
        // Last seen the day before: the day check has a reward to give, but not over the loading screen or the panel.
        var l = new Launch(before: s => s.SetInt(StoreKeys.LastDay, ScreenFixture.Today.Day - 1));
        var daily = l.host.Get("Screens/Daily");
        // FFT is not seeded, so this is a first launch: at 3.3 s loading is over but the panel
        // still waits for a choice, and the reward must wait with it.
        l.Run(3.3f);
        Assert.True(l.PanelShown);
        Assert.False(daily.activeSelf);
        Assert.True(l.host.Press(LaunchScene.LanguagePath + "/Card/Done"));
        l.Run(1f);
        Assert.True(daily.activeSelf, "the day's reward opens once the player has chosen a language");
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 gives 12 but 13.5 gives 14. Progress above 1 is not
    /// clamped, so 1.02 reads 102%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.004f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(0.995f, "100%")]
    [InlineData(1.02f, "102%")]
    public void The_percentage_is_the_nearest_whole_number_and_an_exact_half_goes_to_the_even_one(float progress, string shown)
    {
        Assert.Equal(shown, Fake_Loading.Percent(progress));
    }

    [Fact]
    public void Quitting_during_the_first_launchs_loading_makes_the_next_launch_a_first_launch_again()
    {
        var store = new KeyValueStore();
        var first = new Launch(store);
        first.Run(2f);
        store.SetInt("Coins", 70); // spent something before quitting
        // FFT is what marks the first launch as done, and two seconds in it is not yet written.
        // The next launch on this store therefore writes the first-run values again, replacing the
        // 70 coins with 500.
        Assert.False(store.HasKey("FFT"));
        var next = new Launch(store);
        next.Run(0.1f);
        Assert.Equal(500, store.GetInt("Coins"));
        Assert.Contains("app_install", next.Attribution);
    }
}
