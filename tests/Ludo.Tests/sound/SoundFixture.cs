/*
 * Builds a small sound screen on a headless host for the sound tests: an AudioFX with two players,
 * a MusicFx with one, and four indicator objects for each switch. The constructor lets the caller
 * write to the store, wires the components inside a build scope, then runs one step so that the
 * switches reflect the stored values. Tests then call the components and read the fixture's
 * fields, the store and the host's list of played sounds.
 */
using Ludo.Host;

namespace Ludo.Tests.Sound;

/// <summary>A settings screen with both switches: effects on two players, music on its own object.</summary>
sealed class SoundFixture
{
    public readonly HeadlessHost host = new();
    public AudioFX fx = null!;
    public MusicFx music = null!;
    public AudioSource fxMain = null!, fxExtra = null!, musicPlayer = null!;
    public GameObject soundOn = null!, soundOnGp = null!, soundOff = null!, soundOffGp = null!;
    public GameObject musicOn = null!, musicOnGp = null!, musicOff = null!, musicOffGp = null!;

    public SoundFixture(Action<KeyValueStore>? before = null)
    {
        // This has to come before the components exist, so that they find the prepared values when
        // they first read the store.
        before?.Invoke(host.Store);
        using (host.Build())
        {
            var root = new GameObject(host, "Sound");
            var fxGo = new GameObject("Fx", root.transform);
            fxMain = fxGo.AddComponent<AudioSource>();
            fxExtra = new GameObject("FxExtra", root.transform).AddComponent<AudioSource>();
            fx = fxGo.AddComponent<AudioFX>();
            fx.audioFxClips = AudioFX.EffectClips();
            // The order matters: the effect tests expect the sound on the first player, whose
            // object is named "Fx".
            fx.oneShotAudioSource = new() { fxMain, fxExtra };
            // Component and fixture hold the same object separately, so a test can set the
            // component's reference to null and still use the fixture's.
            fx.soundOnImage = soundOn = new GameObject("SoundOn", root.transform);
            fx.soundOnImageGp = soundOnGp = new GameObject("SoundOnGp", root.transform);
            fx.soundOffImage = soundOff = new GameObject("SoundOff", root.transform);
            fx.soundOffImageGp = soundOffGp = new GameObject("SoundOffGp", root.transform);

            var musicGo = new GameObject("Music", root.transform);
            musicPlayer = musicGo.AddComponent<AudioSource>();
            musicPlayer.clip = new AudioClip("Music");
            musicPlayer.loop = true;
            musicPlayer.playOnAwake = true;
            music = musicGo.AddComponent<MusicFx>();
            music.AudioFXRef = fx;
            music.musicOnImage = musicOn = new GameObject("MusicOn", root.transform);
            music.musicOnImageGp = musicOnGp = new GameObject("MusicOnGp", root.transform);
            music.musicOffImage = musicOff = new GameObject("MusicOff", root.transform);
            music.musicOffImageGp = musicOffGp = new GameObject("MusicOffGp", root.transform);
        }
        host.Step();
    }

    /// <summary>
    /// Needs all four indicators to agree. In a mixed state both this and SoundShowsOff are false,
    /// so a test that asserts one true and the other false catches a half-done switch.
    /// </summary>
    public bool SoundShowsOn => soundOn.activeSelf && soundOnGp.activeSelf && !soundOff.activeSelf && !soundOffGp.activeSelf;
    public bool SoundShowsOff => !soundOn.activeSelf && !soundOnGp.activeSelf && soundOff.activeSelf && soundOffGp.activeSelf;
    public bool MusicShowsOn => musicOn.activeSelf && musicOnGp.activeSelf && !musicOff.activeSelf && !musicOffGp.activeSelf;
    public bool MusicShowsOff => !musicOn.activeSelf && !musicOnGp.activeSelf && musicOff.activeSelf && musicOffGp.activeSelf;
    /// <summary>
    /// Throws when nothing has been played yet, so call it only after something that makes a sound.
    /// </summary>
    public PlayedSound Last => host.Sounds.played[^1];
}
