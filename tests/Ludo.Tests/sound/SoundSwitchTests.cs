/*
 * Checks the effects and music switches from stored value to indicator, player volume and click. A
 * SoundFixture is built with chosen store values for the start-up tests, while the others flip the
 * switches through soundonoff and musiconoff. The value for "on" differs: 1 for effects and 0.8
 * for music. Both methods take true to switch off, which is easy to read the wrong way round.
 */
using Ludo.Host;

namespace Ludo.Tests.Sound;

public class SoundSwitchTests
{
    [Fact]
    public void A_fresh_install_starts_both_switches_on_and_stores_them()
    {
        var f = new SoundFixture();
        // Nothing was stored beforehand, so these values were written during start-up.
        Assert.Equal(1f, f.host.Store.GetFloat("soundvolume"));
        Assert.Equal(0.8f, f.host.Store.GetFloat("musicvolume"));
        Assert.True(f.SoundShowsOn);
        Assert.True(f.MusicShowsOn);
        Assert.Equal(1f, f.fxMain.volume);
        Assert.Equal(1f, f.fxExtra.volume);
        Assert.Equal(0.8f, f.musicPlayer.volume);
        Assert.True(f.musicPlayer.isPlaying);
    }

    // Only the exact value the switch writes for "on" counts as on.
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0.8f, false)]
    [InlineData(0.99999f, false)]
    public void Stored_effects_volume_decides_the_effects_switch(float stored, bool on)
    {
        // With 0.99999 stored the switch shows off and both players get volume 0, not 0.99999.
        var f = new SoundFixture(s => s.SetFloat("soundvolume", stored));
        Assert.Equal(on, f.SoundShowsOn);
        Assert.Equal(!on, f.SoundShowsOff);
        Assert.Equal(on ? 1f : 0f, f.fxMain.volume);
        Assert.Equal(on ? 1f : 0f, f.fxExtra.volume);
        // Start-up must not tidy an odd value: 0.5 shows as off but stays 0.5 in the store.
        Assert.Equal(stored, f.host.Store.GetFloat("soundvolume"));
    }

    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]
    [InlineData(0f, false)]
    public void Stored_music_volume_decides_the_music_switch(float stored, bool on)
    {
        // A stored 1 means off here, although it means on for effects, because the music switch
        // looks for 0.8.
        var f = new SoundFixture(s => s.SetFloat("musicvolume", stored));
        Assert.Equal(on, f.MusicShowsOn);
        Assert.Equal(!on, f.MusicShowsOff);
        Assert.Equal(on ? 0.8f : 0f, f.musicPlayer.volume);
        Assert.True(f.musicPlayer.isPlaying); // off only silences it
        Assert.Equal(stored, f.host.Store.GetFloat("musicvolume"));
    }

    [Fact]
    public void Switching_effects_stores_the_value_moves_every_player_and_clicks_at_the_new_volume()
    {
        var f = new SoundFixture();

        // The argument true switches the effects off.
        f.fx.soundonoff(true);
        Assert.True(f.SoundShowsOff);
        Assert.Equal(0f, f.host.Store.GetFloat("soundvolume"));
        Assert.Equal(0f, f.fxExtra.volume);
        // The click is recorded with volume 0, which shows that the players are changed before the
        // click is played.
        Assert.Equal(("ButtonClicked", 0f), (f.Last.clip, f.Last.volume));

        f.fx.soundonoff(false);
        Assert.True(f.SoundShowsOn);
        Assert.Equal(1f, f.host.Store.GetFloat("soundvolume"));
        // The second player is checked since the click sounds only on the first and would not show
        // that the other one was missed.
        Assert.Equal(1f, f.fxExtra.volume);
        Assert.Equal(("ButtonClicked", 1f), (f.Last.clip, f.Last.volume));
    }

    [Fact]
    public void Switching_music_changes_only_its_volume_and_clicks_through_the_effects()
    {
        var f = new SoundFixture();

        f.music.musiconoff(true);
        Assert.True(f.MusicShowsOff);
        Assert.Equal(0f, f.musicPlayer.volume);
        Assert.Equal(0f, f.host.Store.GetFloat("musicvolume"));
        Assert.True(f.musicPlayer.isPlaying);
        // The click comes from the effects object at the effects volume, so it is still heard at 1
        // while the music goes to 0.
        Assert.Equal(("ButtonClicked", 1f, "Fx"), (f.Last.clip, f.Last.volume, f.Last.source));

        f.music.musiconoff(false);
        Assert.True(f.MusicShowsOn);
        Assert.Equal(0.8f, f.musicPlayer.volume);
        Assert.Equal(0.8f, f.host.Store.GetFloat("musicvolume"));
        Assert.Equal(1f, f.fxMain.volume); // the music switch leaves the effects alone
    }

    [Fact]
    public void Switches_survive_a_relaunch_on_the_same_store()
    {
        var first = new SoundFixture();
        first.fx.soundonoff(true);
        first.music.musiconoff(true);
        var store = first.host.Store;

        // The relaunch is played by a new host whose store receives the two saved values before
        // its components are built.
        var again = new SoundFixture(s =>
        {
            s.SetFloat("soundvolume", store.GetFloat("soundvolume"));
            s.SetFloat("musicvolume", store.GetFloat("musicvolume"));
        });
        Assert.True(again.SoundShowsOff);
        Assert.True(again.MusicShowsOff);
    }

    [Fact]
    public void A_missing_indicator_or_player_does_not_stop_the_switch()
    {
        var f = new SoundFixture();
        // Takes away one indicator of each switch and all effect players. The calls below must not
        // throw, and the new values must still be stored.
        f.fx.soundOffImageGp = null;
        f.music.musicOnImage = null;
        f.fx.oneShotAudioSource = new();
        f.fx.soundonoff(true);
        f.music.musiconoff(true);
        f.fx.PieceMove();
        Assert.Equal(0f, f.host.Store.GetFloat("soundvolume"));
        Assert.Equal(0f, f.host.Store.GetFloat("musicvolume"));
    }
}
