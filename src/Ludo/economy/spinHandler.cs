/*
 * Runs a spin as a chain of timed steps: SpinNow draws the result, spinToAngel turns the wheel to
 * its angle, getReward pays, and HideRewardPanels closes the result and decides what comes next.
 * The steps share rewardNum, which must keep its value from the draw to the last step. can_spin
 * marks an available spin; without one, watch_ad lets SpinNow open the video offer, and VideoSpin
 * grants the spin earned there. DailySpinUse in the store is 0 while a spin is due and 1 once
 * used, and dateHandler reads it at launch.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Host;

namespace Ludo;

/// <summary>
/// The lucky spin panel: the daily free spin, the draw, the wheel's turn, the payout and the
/// panels that announce it, and a rewarded video for another spin once the day's spin is used.
/// </summary>
public class spinHandler : Component
{
    public GameObject? spinPos;
    /// <summary>
    /// Resting angle of the wheel for each result, in the same order as Payouts, because one drawn
    /// index serves both.
    /// </summary>
    public List<float> rotationAngle = new();
    public float rotationSpeed = 720f;
    public GameObject? selected_light;
    public GameObject? fail_panel;
    public GameObject? spin_panel;
    public GameObject? coins_panel;
    public GameObject? notification_icon;
    public GameObject? toss_panel;
    public GameObject? ad_panel;
    public GameObject? conf_coins_panel;
    public Text? coins_text_two;
    public Text? coins_text;
    public Button? close_btn;
    public UiAnimation? arrow_animation;
    public AudioSource? spin_audio, arrow_audio;
    public AudioFX? mySFX;
    public Sequence? spinHandle;
    public int rewardNum;
    public bool can_spin;
    public bool watch_ad;

    /// <summary>The pointer that <see cref="arrow_animation"/> rocks; set back upright when the wheel stops.</summary>
    public Transform? pointer;

    /// <summary>Coins by result index; 0 where the result pays none.</summary>
    public static readonly int[] Payouts = { 0, 50, 0, 0, 150, 200 };
    public const int FreeSpinResult = 2;
    /// <summary>The loops of <see cref="spin_audio"/> and <see cref="arrow_audio"/> while the wheel turns.</summary>
    public const string SpinWheelClip = "SpinWheel", SpinTickClip = "SpinTick";
    public const float TurnSeconds = 1.25f, RewardDelay = 0.5f, ResultSeconds = 2.5f;

    bool registered;

    public override void OnEnable()
    {
        if (!registered)
        {
            registered = true;
            // The listener is assigned once per component, before any video can be started from
            // this panel.
            myEventsHandler.spinReward.listener = VideoSpin;
        }
        if (coins_text != null) coins_text.text = Wallet.Format(Wallet.Balance(Store));
        // Opening without a spin restores the video offer that OnDisable cleared.
        if (!can_spin) CheckForVideoAd();
    }

    public override void OnDisable() => watch_ad = false;

    public void ActiveDailySpin()
    {
        // Changes only memory and the icon; dateHandler calls this when the stored flag is already
        // 0.
        can_spin = true;
        notification_icon?.SetActive(true);
    }

    public void CheckForVideoAd()
    {
        Store.SetInt(StoreKeys.DailySpinUse, 1);
        notification_icon?.SetActive(false);
        watch_ad = true;
    }

    public void SpinNow()
    {
        if (can_spin)
        {
            if (rotationAngle.Count == 0) return;
            // Cleared before the turn starts, so a second press cannot draw again while the wheel
            // is moving.
            can_spin = false;
            if (close_btn != null) close_btn.interactable = false;
            // The result is settled here and the turn only shows it. Nothing is stored until
            // getReward, so quitting mid-turn leaves the day's spin unused.
            rewardNum = Random.Range(0, rotationAngle.Count);
            spinHandle = StartCoroutine(spinToAngel(rotationAngle[rewardNum]));
            arrow_animation?.Play();
        }
        else if (watch_ad)
        {
            ad_panel?.SetActive(true);
        }
    }

    public System.Collections.IEnumerator spinToAngel(float spinAngle)
    {
        spin_audio?.Play();
        arrow_audio?.Play();
        float elapsed = 0;
        while (elapsed < TurnSeconds)
        {
            float dt = Time.deltaTime;
            // At 720 degrees a second for 1.25 seconds this is about 900 degrees, two and a half
            // rounds, varying with frame length; the exact resting angle is therefore set after
            // the loop.
            spinPos?.transform.Rotate(new Vector3(0, 0, rotationSpeed * dt));
            yield return Wait.Seconds(dt);
            elapsed += dt;
        }
        if (spinPos != null) spinPos.transform.localEulerAngles = new Vector3(0, 0, spinAngle);
        selected_light?.SetActive(true);
        Invoke(getReward, RewardDelay);
        spin_audio?.Stop();
        arrow_audio?.Stop();
        arrow_animation?.Stop();
        // Result 2 pays no coins but wins another spin, so only 0 and 3 sound like a loss.
        if (rewardNum is 0 or 3) mySFX?.SpinFail();
        else mySFX?.SpinReward();
        if (pointer != null) pointer.localEulerAngles = Vector3.Zero;
    }

    public void getReward()
    {
        switch (rewardNum)
        {
            case 1 or 4 or 5:
            {
                // Result 4, for example, takes Payouts[4] and adds 150 coins.
                int amount = Payouts[rewardNum];
                if (coins_text_two != null) coins_text_two.text = amount.ToString(CultureInfo.InvariantCulture);
                coins_panel?.SetActive(true);
                int balance;
                // The spin has paid: it stays used even if the game is left before the result
                // closes, written with its coins so a crash cannot pay a second free spin.
                using (Store.Change())
                {
                    balance = Wallet.Add(Store, amount);
                    Store.SetInt(StoreKeys.DailySpinUse, 1);
                }
                if (coins_text != null) coins_text.text = Wallet.Format(balance);
                break;
            }
            case 0 or 3:
                fail_panel?.SetActive(true);
                // Written now rather than left to CheckForVideoAd, so quitting while the fail
                // panel shows does not return the spin.
                Store.SetInt(StoreKeys.DailySpinUse, 1);
                break;
            case FreeSpinResult:
                spin_panel?.SetActive(true);
                // Kept for the next launch too: a quit now must not take the free spin away.
                Store.SetInt(StoreKeys.DailySpinUse, 0);
                break;
        }
        Invoke(HideRewardPanels, ResultSeconds);
    }

    public void HideRewardPanels()
    {
        selected_light?.SetActive(false);
        if (close_btn != null) close_btn.interactable = true;
        switch (rewardNum)
        {
            case 0 or 3:
                fail_panel?.SetActive(false);
                CheckForVideoAd();
                break;
            case 1 or 4 or 5:
                coins_panel?.SetActive(false);
                CheckForVideoAd();
                break;
            case FreeSpinResult:
                spin_panel?.SetActive(false);
                // The store already holds 0 from getReward, so only the flag in memory needs
                // setting.
                can_spin = true;
                break;
        }
    }

    public void WatchSpinAd()
    {
        ad_panel?.SetActive(false);
        var ads = AdManager.Instance;
        if (ads != null && ads.isRewardedVideoAdLoaded())
        {
            watch_ad = false;
            ads.RewardCallFor = RewardCallFor.freeSpin;
            ads.ShowRewardedVideo();
        }
        else
        {
            // Tested before the message is shown: a press while it is visible must not queue a
            // second hide, which could cut a later message short.
            if (toss_panel != null && !toss_panel.activeSelf) Invoke(HideTossMsg, 2f);
            toss_panel?.SetActive(true);
        }
    }

    public void HideTossMsg() => toss_panel?.SetActive(false);

    public void VideoSpin()
    {
        conf_coins_panel?.SetActive(true);
        Invoke(AutoCloseConfPanel, 1.5f);
        can_spin = true;
        // Keeps the earned spin across a restart: on the same day dateHandler finds 0 and makes
        // the spin available again.
        Store.SetInt(StoreKeys.DailySpinUse, 0);
    }

    public void AutoCloseConfPanel() => conf_coins_panel?.SetActive(false);
}
