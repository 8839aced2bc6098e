namespace Ludo;

/// <summary>Every translatable text of one language, at the position given by its <see cref="TextId"/>.</summary>
public sealed class languageHandler
{
    public List<string> Dailoge = new();

    /// <summary>The resource it was read from, for messages.</summary>
    public string resource = "";
}
