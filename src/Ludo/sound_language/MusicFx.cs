using Ludo.Host;

namespace Ludo;

/// <summary>The background music's switch: it only changes the volume, the music keeps playing.</summary>
public class MusicFx : Component
{
    /// <summary>The name of the background tune's clip.</summary>
    public const string ClipName = "Music";
    public const float OnVolume = 0.8f;

    /// <summary>The music player on this object, found when the component starts.</summary>
    public AudioSource? oneShotAudioSource;
    public AudioFX? AudioFXRef;
    public GameObject? musicOnImage;
    public GameObject? musicOnImageGp;
    public GameObject? musicOffImage;
    public GameObject? musicOffImageGp;

    public override void Start()
    {
        oneShotAudioSource = GetComponent<AudioSource>();
        if (!Store.HasKey(StoreKeys.MusicVolume)) Store.SetFloat(StoreKeys.MusicVolume, OnVolume);
        // Only the switch's own value counts as on; anything else stored is off.
        bool on = Store.GetFloat(StoreKeys.MusicVolume) == OnVolume;
        ShowSwitch(on);
        if (oneShotAudioSource != null) oneShotAudioSource.volume = on ? OnVolume : 0f;
    }

    /// <summary>true switches the music off, false switches it on; then the click.</summary>
    public void musiconoff(bool off)
    {
        oneShotAudioSource ??= GetComponent<AudioSource>();
        ShowSwitch(!off);
        if (oneShotAudioSource != null) oneShotAudioSource.volume = off ? 0f : OnVolume;
        Store.SetFloat(StoreKeys.MusicVolume, off ? 0f : OnVolume);
        AudioFXRef?.ButtonClicked();
    }

    void ShowSwitch(bool on)
    {
        musicOnImage?.SetActive(on);
        musicOnImageGp?.SetActive(on);
        musicOffImage?.SetActive(!on);
        musicOffImageGp?.SetActive(!on);
    }
}
