namespace Ludo.Online;

/// <summary>What a player reads when the server refuses or a room goes away, in the player's language.</summary>
public static class OnlineTexts
{
    public static string Refusal(ErrorCode code, string message) => code switch
    {
        ErrorCode.VersionMismatch => LanguageTexts.Get(TextId.OnlineVersion),
        ErrorCode.RoomFull => LanguageTexts.Get(TextId.OnlineRoomFull),
        ErrorCode.NoSuchRoom => LanguageTexts.Get(TextId.OnlineNoRoom),
        ErrorCode.RoomClosed => LanguageTexts.Get(TextId.OnlineHostLeft),
        ErrorCode.AlreadyStarted => LanguageTexts.Get(TextId.OnlineStarted),
        ErrorCode.RejoinExpired => LanguageTexts.Get(TextId.OnlineRejoinExpired),
        _ => LanguageTexts.Format(TextId.OnlineRefused, Short(message, code)),
    };

    // The server's own words, cut to a line and to what can be shown.
    static string Short(string message, ErrorCode code)
    {
        var text = new string((message ?? "").Where(c => !char.IsControl(c)).Take(120).ToArray()).Trim();
        return text.Length > 0 ? text : code.ToString();
    }

    public static string Closed(CloseReason reason) => reason switch
    {
        CloseReason.Removed => LanguageTexts.Get(TextId.OnlineKicked),
        CloseReason.Expired => LanguageTexts.Get(TextId.OnlineExpired),
        _ => LanguageTexts.Get(TextId.OnlineHostLeft),
    };

    public static string NoServer(string address) => LanguageTexts.Format(TextId.OnlineNoServer, address);
}
