using Ludo.Host;

namespace Ludo;

/// <summary>
/// Short sound effects, one operation per clip, and the effects switch. Entry 0 of
/// <see cref="oneShotAudioSource"/> plays every effect; every entry follows the switch.
/// </summary>
public class AudioFX : Component
{
    public const string VolumeKey = "soundvolume";

    /// <summary>The effects, in the order of the operations below (PieceMove first, SpinReward last).</summary>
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
        if (!Store.HasKey(VolumeKey)) Store.SetFloat(VolumeKey, 1f);
        InitializeSounds();
    }

    public void InitializeSounds()
    {
        bool on = Store.GetFloat(VolumeKey) == 1f;
        ShowSwitch(on);
        SetVolume(on ? 1f : 0f);
    }

    /// <summary>true switches the effects off, false switches them on; then the click (heard only when on).</summary>
    public void soundonoff(bool off)
    {
        EnsureInitialised();
        ShowSwitch(!off);
        SetVolume(off ? 0f : 1f);
        Store.SetFloat(VolumeKey, off ? 0f : 1f);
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

    void Play(int clip)
    {
        EnsureInitialised();
        if (oneShotAudioSource.Count == 0 || clip >= audioFxClips.Count) return;
        oneShotAudioSource[0]?.PlayOneShot(audioFxClips[clip]);
    }

    public void PieceMove() => Play(0);
    public void DiceUnRoll() => Play(1);
    public void DiceRoll() => Play(2);
    public void PieceAtFinalHome() => Play(3);
    public void PieceCaptured() => Play(4);
    public void ToggleSelectionChange() => Play(5);
    public void ButtonClicked() => Play(6);
    public void GameOver() => Play(7);
    public void SafePoint() => Play(8);
    public void SpinFail() => Play(9);
    public void SpinReward() => Play(10);

    /// <summary>The clip names in effect order; the desktop synthesises each name.</summary>
    public static readonly string[] ClipNames =
    {
        "PieceMove", "DiceUnRoll", "DiceRoll", "PieceAtFinalHome", "PieceCaptured", "ToggleSelectionChange",
        "ButtonClicked", "GameOver", "SafePoint", "SpinFail", "SpinReward",
    };
}
