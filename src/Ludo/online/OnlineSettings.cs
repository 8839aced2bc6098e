using System.Text.Json;
using Ludo.Host;

namespace Ludo.Online;

/// <summary>
/// The game's own online file, <c>online.json</c> beside the store: the server address the player
/// typed for "Host on a server" (empty until then), their name, and the seat last held, so the menu
/// can offer it back for five minutes after a drop or a closed game, and whether the others' reactions are muted. Nothing of the wallet is in it.
/// </summary>
public sealed class OnlineSettings
{
    public const string FileName = "online.json";
    public const int MaxFileBytes = 8 << 10;

    public string serverAddress { get; set; } = "";
    public string name { get; set; } = "";
    public string seatAddress { get; set; } = "";
    public string seatCode { get; set; } = "";
    public string seatToken { get; set; } = "";
    /// <summary>When the seat was last known held (Unix ms); the offer lasts the rejoin window from there.</summary>
    public long seatHeldMs { get; set; }
    /// <summary>The others' quick reactions are not shown.</summary>
    public bool muteReactions { get; set; }

    static readonly JsonSerializerOptions options = new() { WriteIndented = true, MaxDepth = 4 };

    public static string? PathIn(KeyValueStore store) =>
        store.FilePath is { } p ? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(p))!, FileName) : null;

    /// <summary>The file's settings; fresh ones when it is missing or not whole (nothing depends on it).</summary>
    public static OnlineSettings Load(string? path)
    {
        if (path == null) return new OnlineSettings();
        var file = SmallTextFile.Read(path, MaxFileBytes);
        if (!file.exists || file.problem != null) return new OnlineSettings();
        try
        {
            var s = JsonSerializer.Deserialize(file.text!, OnlineJson.Default.OnlineSettings) ?? new OnlineSettings();
            s.serverAddress = OnlineClient.IsAddress(s.serverAddress) ? s.serverAddress.Trim() : "";
            s.name = ProtocolText.CleanName(s.name);
            if (!ProtocolText.IsSeatToken(s.seatToken) || ProtocolText.NormalizeRoomCode(s.seatCode) == null || !OnlineClient.IsAddress(s.seatAddress))
                s.ForgetSeat();
            return s;
        }
        catch (JsonException)
        {
            return new OnlineSettings();
        }
    }

    public bool Save(string? path)
    {
        if (path == null) return false;
        try
        {
            var bytes = JsonSerializer.SerializeToUtf8Bytes(this, OnlineJson.Default.OnlineSettings);
            AtomicFile.Write(path, fs => fs.Write(bytes));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void ForgetSeat()
    {
        seatAddress = seatCode = seatToken = "";
        seatHeldMs = 0;
    }

    /// <summary>A seat that may still be taken back at <paramref name="nowMs"/>.</summary>
    public bool CanRejoin(long nowMs) =>
        seatToken.Length > 0 && nowMs - seatHeldMs is >= 0 and < Protocol.DefaultRejoinSeconds * 1000L;
}

[System.Text.Json.Serialization.JsonSerializable(typeof(OnlineSettings))]
internal sealed partial class OnlineJson : System.Text.Json.Serialization.JsonSerializerContext;
