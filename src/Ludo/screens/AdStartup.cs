using Ludo.Host;

namespace Ludo;

/// <summary>Starts the ad service once the game runs, so a video for a six can load before it is asked for.</summary>
public class AdStartup : Component
{
    public AdManager? ads;

    public override void Start() => ads?.InitSDK();
}
