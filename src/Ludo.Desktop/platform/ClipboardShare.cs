using Ludo.Host;

namespace Ludo.Desktop.Platform;

/// <summary>Sharing on a desktop: the text goes to the clipboard and a short notice says so.</summary>
public sealed class ClipboardShare : IShareSheet
{
    readonly Action<string> setClipboard;
    readonly Action<string> notify;

    public ClipboardShare(Action<string> setClipboard, Action<string> notify)
    {
        this.setClipboard = setClipboard;
        this.notify = notify;
    }

    public string? LastShared { get; private set; }

    public void Share(string text)
    {
        text ??= "";
        setClipboard(text);
        LastShared = text;
        notify("Copied to the clipboard - paste it to share");
    }
}
