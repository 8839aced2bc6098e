namespace Ludo.Host;

/// <summary>
/// How a program names itself to the engine: its name, which is also its data folder, and the
/// environment variable that moves the data folder elsewhere.
/// </summary>
public sealed record AppIdentity(string Name, string DirectoryVariable)
{
    /// <summary>The folder under XDG data directories, which are lower case by custom.</summary>
    public string XdgFolder => Name.ToLowerInvariant();
}
