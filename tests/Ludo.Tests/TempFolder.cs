namespace Ludo.Tests;

/// <summary>
/// A folder of a test's own under the system's temporary files, removed when disposed. The game's
/// worker threads may still be finishing a write as a test ends, so removal tries twice and then
/// leaves what is left to the system.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public string Root { get; }

    public TempFolder(string prefix) => Root = Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>A folder named <paramref name="name"/> inside, made if missing.</summary>
    public string Dir(string name) => Directory.CreateDirectory(Path.Combine(Root, name)).FullName;

    public void Dispose()
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                Directory.Delete(Root, true);
                return;
            }
            catch (IOException) { Thread.Sleep(200); }
        }
    }
}
