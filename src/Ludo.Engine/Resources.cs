/*
 * Serves text embedded in an assembly and turns JSON into typed objects. A path is normalised into
 * a manifest resource name, looked up in a cache shared under a lock, and read from the assembly
 * only on a miss. LoadJson passes that text to the nested Json class, which also works on text
 * from elsewhere. A missing resource, bad JSON and a JSON null surface as ResourceException
 * carrying the name the caller gave.
 */
using System.Reflection;
using System.Text.Json;

namespace Ludo.Host;

/// <summary>A missing or malformed resource, named.</summary>
public sealed class ResourceException : Exception
{
    public string ResourceName { get; }
    public ResourceException(string name, string message, Exception? inner = null) : base($"Resource '{name}': {message}", inner)
    {
        ResourceName = name;
    }
}

/// <summary>Text resources embedded in an assembly, by path such as "PositionsData/BluePath.json"; the text is immutable, so one instance serves every host.</summary>
public sealed class Resources
{
    readonly Assembly assembly;
    readonly Dictionary<string, string> cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Without IncludeFields the serializer skips public fields and they would keep their defaults;
    /// names must match in case too.
    /// </summary>
    static readonly JsonSerializerOptions jsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public Resources(Assembly assembly) { this.assembly = assembly; }

    public bool Exists(string path) => assembly.GetManifestResourceInfo(Normalise(path)) != null;

    public string LoadText(string path)
    {
        var key = Normalise(path);
        lock (cache)
            if (cache.TryGetValue(key, out var hit)) return hit;
        // Read outside the lock, so two threads may both load a key; they store equal text. A
        // failed lookup caches nothing.
        using var stream = assembly.GetManifestResourceStream(key)
            ?? throw new ResourceException(path, "not found among the game's resources");
        using var reader = new StreamReader(stream);
        var text = reader.ReadToEnd();
        lock (cache) cache[key] = text;
        return text;
    }

    /// <summary>Reads a JSON resource into a plain record, filling public fields by name.</summary>
    public T LoadJson<T>(string path) => Json.Read<T>(LoadText(path), path);

    static string Normalise(string path)
    {
        // The result must equal the manifest name exactly: "\PositionsData\BluePath" becomes
        // "PositionsData/BluePath.json". The suffix test is case-sensitive, so "a.JSON" becomes
        // "a.JSON.json".
        var p = path.Replace('\\', '/').TrimStart('/');
        if (!p.EndsWith(".json", StringComparison.Ordinal) && !p.EndsWith(".txt", StringComparison.Ordinal)) p += ".json";
        return p;
    }

    public static class Json
    {
        public static T Read<T>(string text, string name = "text")
        {
            try
            {
                // The text "null" parses to null for a reference type; this exception is no
                // JsonException, so it passes the catch below unwrapped.
                return JsonSerializer.Deserialize<T>(text, jsonOptions) ?? throw new ResourceException(name, "is empty (null)");
            }
            catch (JsonException e)
            {
                throw new ResourceException(name, $"is not valid JSON for {typeof(T).Name}: {e.Message}", e);
            }
        }

        static readonly JsonSerializerOptions indentedOptions = new(jsonOptions) { WriteIndented = true };

        public static string Write<T>(T value, bool indented = true) =>
            JsonSerializer.Serialize(value, indented ? indentedOptions : jsonOptions);
    }
}
