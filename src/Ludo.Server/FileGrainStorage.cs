using System.Text;
using System.Text.Json;
using Orleans.Runtime;
using Orleans.Storage;

namespace Ludo.Server;

/// <summary>
/// Grain state as one JSON file a grain in the server's data folder, written whole to a temporary
/// file, flushed to disk and renamed over the old one, so a crash or a kill leaves either the old
/// state or the new. A file that cannot be read is kept aside and the grain starts empty.
/// </summary>
public sealed class FileGrainStorage(string folder, ILogger<FileGrainStorage> log) : IGrainStorage
{
    static readonly JsonSerializerOptions Json = new() { WriteIndented = false };

    sealed class Envelope<T>
    {
        public string ETag { get; set; } = "";
        public T State { get; set; } = default!;
    }

    public string Folder => folder;

    string PathOf(string stateName, GrainId id) => Path.Combine(folder, Safe(stateName), Safe(id.Type.ToString()!) + "-" + Safe(id.Key.ToString()!) + ".json");

    /// <summary>Letters, digits, '-' and '_' as they are; anything else hex, so no key names a path outside the folder.</summary>
    static string Safe(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_') sb.Append(c);
            else sb.Append('%').Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>The keys of the grains of one type that have a state kept under this name.</summary>
    public IEnumerable<string> Keys(string stateName, string grainType)
    {
        var dir = Path.Combine(folder, Safe(stateName));
        if (!Directory.Exists(dir)) yield break;
        string prefix = Safe(grainType) + "-";
        foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.json"))
        {
            string key = Path.GetFileNameWithoutExtension(file)[prefix.Length..];
            if (key.Length > 0 && key.All(char.IsAsciiLetterOrDigit)) yield return key;
        }
    }

    public async Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var path = PathOf(stateName, grainId);
        if (!File.Exists(path)) return;
        try
        {
            var bytes = await File.ReadAllBytesAsync(path);
            var env = JsonSerializer.Deserialize<Envelope<T>>(bytes, Json);
            if (env is null || env.State is null) throw new JsonException("no state");
            grainState.State = env.State;
            grainState.ETag = env.ETag;
            grainState.RecordExists = true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            log.LogWarning("{Path} cannot be read ({Message}); kept aside as {Aside}", path, e.Message, aside);
            File.Move(path, aside, overwrite: true);
        }
    }

    public async Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var path = PathOf(stateName, grainId);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string etag = NextETag(grainState.ETag);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new Envelope<T> { ETag = etag, State = grainState.State! }, Json);
        var tmp = path + ".tmp";
        await using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.Asynchronous))
        {
            await f.WriteAsync(bytes);
            f.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
        grainState.ETag = etag;
        grainState.RecordExists = true;
    }

    public Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var path = PathOf(stateName, grainId);
        File.Delete(path);
        File.Delete(path + ".tmp");
        grainState.ETag = null;
        grainState.RecordExists = false;
        return Task.CompletedTask;
    }

    static string NextETag(string? etag)
        => (long.TryParse(etag, out long n) ? n + 1 : 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
