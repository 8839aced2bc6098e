/*
 * Checks which clip an AudioFX method plays, on which player and at what volume, by reading the
 * list of played sounds the host keeps. Most tests take a ready SoundFixture; one wires AudioFX by
 * hand to catch it before its object is shown. A silent effect still appears in that list with
 * volume 0, so the tests can tell "played silently" from "not played".
 */
using Ludo.Host;

namespace Ludo.Tests.Sound;

public class EffectTests
{
    /// <summary>
    /// Pairs a clip name with the call expected to play it. A new effect needs a row here to be
    /// covered.
    /// </summary>
    public static TheoryData<string, Action<AudioFX>> Effects => new()
    {
        { "PieceMove", a => a.PieceMove() },
        { "DiceUnRoll", a => a.DiceUnRoll() },
        { "DiceRoll", a => a.DiceRoll() },
        { "PieceAtFinalHome", a => a.PieceAtFinalHome() },
        { "PieceCaptured", a => a.PieceCaptured() },
        { "ToggleSelectionChange", a => a.ToggleSelectionChange() },
        { "ButtonClicked", a => a.ButtonClicked() },
        { "GameOver", a => a.GameOver() },
        { "SafePoint", a => a.SafePoint() },
        { "SpinFail", a => a.SpinFail() },
        { "SpinReward", a => a.SpinReward() },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_plays_its_own_clip_once_on_the_first_player(string clip, Action<AudioFX> play)
    {
        var f = new SoundFixture();
        play(f.fx);
        // Single fails on none as well as on two, so an effect that also sounded on the second
        // player would be caught.
        var p = Assert.Single(f.host.Sounds.played);
        Assert.Equal((clip, "Fx", 1f), (p.clip, p.source, p.volume));
    }

    [Fact]
    public void Effects_overlap_and_play_silently_when_switched_off()
    {
        var f = new SoundFixture(s => s.SetFloat("soundvolume", 0f));
        f.fx.DiceUnRoll();
        f.fx.DiceRoll();
        Assert.Equal(new[] { ("DiceUnRoll", 0f), ("DiceRoll", 0f) }, f.host.Sounds.played.Select(p => (p.clip, p.volume)));
    }

    [Fact]
    public void An_effect_asked_for_before_its_object_was_shown_still_follows_the_stored_switch()
    {
        var host = new HeadlessHost();
        host.Store.SetFloat("soundvolume", 0f);
        var go = new GameObject(host, "Fx");
        // The object is switched off before AudioFX joins it and the host is never stepped, so the
        // stored 0 must reach the sound without the object being shown.
        go.SetActive(false);
        var src = new GameObject("Player", go.transform).AddComponent<AudioSource>();
        var fx = go.AddComponent<AudioFX>();
        fx.audioFxClips = AudioFX.EffectClips();
        fx.oneShotAudioSource = new() { src };

        fx.PieceMove();
        Assert.Equal(0f, Assert.Single(host.Sounds.played).volume);
    }

    [Fact]
    public void A_short_clip_list_plays_nothing_for_the_missing_effects()
    {
        var f = new SoundFixture();
        // The first three clips include DiceRoll but not SpinReward. SpinReward must pass without
        // throwing or playing, and the call after it must still work.
        f.fx.audioFxClips = f.fx.audioFxClips.Take(3).ToList();
        f.fx.SpinReward();
        f.fx.DiceRoll();
        Assert.Equal("DiceRoll", Assert.Single(f.host.Sounds.played).clip);
    }
}
