using Ludo.Host;
using Ludo.Scene;
using Ludo.Tests.Screens;

namespace Ludo.Tests.Economy;

/// <summary>
/// Launches of the whole game on a chosen date, with the store carried from one launch to the
/// next as the save file carries it; driven by touches through the real scene.
/// </summary>
sealed class EconomyFixture
{
    public const string Daily = EconomyScene.DailyPath;
    public const string Spin = EconomyScene.SpinPath;
    public const string Shop = EconomyScene.ShopPath;
    public const string Dock = EconomyScene.DockPath;

    public readonly ScreenFixture f;
    public HeadlessHost host => f.host;
    public EconomyRefs e => f.r.economy!;
    public KeyValueStore store => f.host.Store;

    EconomyFixture(ScreenFixture f) { this.f = f; }

    /// <summary>
    /// A launch on <paramref name="date"/> with a store holding <paramref name="ints"/> (nothing: a first
    /// launch); <paramref name="watch"/> is given the store once it holds them, before the game is built.
    /// </summary>
    public static EconomyFixture Launch(string date, IReadOnlyDictionary<string, int>? ints = null, ulong seed = 7, Action<KeyValueStore>? watch = null)
    {
        var today = FixedDate.Parse(date) ?? throw new ArgumentException(date);
        return new EconomyFixture(new ScreenFixture(seed, s =>
        {
            if (ints != null)
                foreach (var (k, v) in ints) s.SetInt(k, v);
            watch?.Invoke(s);
        }, today));
    }

    /// <summary>What the save holds now: the input of the next launch (a quit at this very moment).</summary>
    public Dictionary<string, int> Saved() =>
        store.Keys.Where(k => k is not (StoreKeys.SoundVolume or StoreKeys.MusicVolume)).Distinct().ToDictionary(k => k, k => store.GetInt(k));

    public EconomyFixture Relaunch(string date, ulong seed = 7) => Launch(date, Saved(), seed);

    public int Coins => store.GetInt(StoreKeys.Coins);

    public void Tap(string path) => f.Tap(path);

    public bool Shown(string path) => f.Shown(path);

    public void Wait(float seconds) => f.Wait(seconds);

    /// <summary>Claims today's card and lets the coins fly and the panel close.</summary>
    public void Claim()
    {
        Tap(Daily + "/Claim");
        Wait(5f);
    }

    public void OpenSpin() => Tap(Dock + "/Spin");

    public void OpenShop() => Tap(Dock + "/Shop");

    /// <summary>Waits for the local ad stand-in to have a rewarded video ready.</summary>
    public void UntilVideoReady() =>
        Assert.True(host.RunUntil(() => f.r.ads!.isRewardedVideoAdLoaded(), 30, ScreenFixture.Frame), "no rewarded video loaded");

    /// <summary>Sits through the rewarded video that just started and closes it, as a player does.</summary>
    public void SitThroughVideo()
    {
        Wait(6f);
        Assert.True(host.Input.PressObject(host.Get("AdOverlay/Card/Panel/Close")), "the video could not be closed");
        Wait(1f);
    }
}
