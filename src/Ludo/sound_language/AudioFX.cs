using Ludo.Host;

namespace Ludo;

/// <summary>
/// Short sound effects, one operation per clip, and the effects switch. Entry 0 of
/// <see cref="oneShotAudioSource"/> plays every effect; every entry follows the switch.
/// </summary>
public class AudioFX : Component
{
    /// <summary>The effects, in the order of <see cref="EffectClip"/> (PieceMove first).</summary>
    public List<AudioClip> audioFxClips = new();
    public List<AudioSource> oneShotAudioSource = new();
    public GameObject? soundOnImage;
    public GameObject? soundOnImageGp;
    public GameObject? soundOffImage;
    public GameObject? soundOffImageGp;

    bool initialised;

    public override void Awake() => EnsureInitialised();

    // An effect may be asked for before the object was ever shown; it must still honour the switch.
    void EnsureInitialised()
    {
        if (initialised) return;
        initialised = true;
        if (!Store.HasKey(StoreKeys.SoundVolume)) Store.SetFloat(StoreKeys.SoundVolume, 1f);
        InitializeSounds();
    }

    public void InitializeSounds()
    {
        bool on = Store.GetFloat(StoreKeys.SoundVolume) == 1f;
        ShowSwitch(on);
        SetVolume(on ? 1f : 0f);
    }

    /// <summary>true switches the effects off, false switches them on; then the click (heard only when on).</summary>
    public void soundonoff(bool off)
    {
        EnsureInitialised();
        ShowSwitch(!off);
        SetVolume(off ? 0f : 1f);
        Store.SetFloat(StoreKeys.SoundVolume, off ? 0f : 1f);
        ButtonClicked();
    }

    void ShowSwitch(bool on)
    {
        soundOnImage?.SetActive(on);
        soundOnImageGp?.SetActive(on);
        soundOffImage?.SetActive(!on);
        soundOffImageGp?.SetActive(!on);
    }

    void SetVolume(float v)
    {
        foreach (var s in oneShotAudioSource)
            if (s != null) s.volume = v;
    }

    /// <summary>Told of every effect asked for, heard or not (the match's captions follow the game through it).</summary>
    public Action<EffectClip>? cued;

    void Play(EffectClip clip)
    {
        cued?.Invoke(clip);
        EnsureInitialised();
        int i = (int)clip;
        if (oneShotAudioSource.Count == 0 || i >= audioFxClips.Count) return;
        oneShotAudioSource[0]?.PlayOneShot(audioFxClips[i]);
    }

    public void PieceMove() => Play(EffectClip.PieceMove);
    public void DiceUnRoll() => Play(EffectClip.DiceUnRoll);
    public void DiceRoll() => Play(EffectClip.DiceRoll);
    public void PieceAtFinalHome() => Play(EffectClip.PieceAtFinalHome);
    public void PieceCaptured() => Play(EffectClip.PieceCaptured);
    public void ToggleSelectionChange() => Play(EffectClip.ToggleSelectionChange);
    public void ButtonClicked() => Play(EffectClip.ButtonClicked);
    public void GameOver() => Play(EffectClip.GameOver);
    public void SafePoint() => Play(EffectClip.SafePoint);
    public void SpinFail() => Play(EffectClip.SpinFail);
    public void SpinReward() => Play(EffectClip.SpinReward);
    public void GameOverGentle() => Play(EffectClip.GameOverGentle);

    /// <summary>The results are up: the fanfare for a win worth it, a gentler cue otherwise.</summary>
    public void MatchEnded(bool celebrated)
    {
        if (celebrated) GameOver();
        else GameOverGentle();
    }

    /// <summary>The clip names in effect order; the desktop synthesises each name.</summary>
    public static readonly string[] ClipNames = Enum.GetNames<EffectClip>();

    /// <summary>The clips of every effect, in order, as a scene gives them to <see cref="audioFxClips"/>.</summary>
    public static List<AudioClip> EffectClips() => ClipNames.Select(n => new AudioClip(n)).ToList();
}
