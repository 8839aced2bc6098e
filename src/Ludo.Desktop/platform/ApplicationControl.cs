using Ludo.Host;

namespace Ludo.Desktop.Platform;

/// <summary>Quitting: the main loop ends after the current frame (the store is already on disk).</summary>
public sealed class ApplicationControl : IApplicationControl
{
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}
