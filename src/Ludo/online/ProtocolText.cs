using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ludo.Online;

/// <summary>Room codes, players' names, look ids and seat tokens: what both sides accept as text.</summary>
public static class ProtocolText
{
    /// <summary>Six characters read out over the phone: no 0/O, 1/I/L, 5/S, 2/Z or 8/B to confuse.</summary>
    public const string RoomCodeAlphabet = "ACDEFGHJKMNPQRTUVWXY34679";
    public const int RoomCodeLength = 6;

    /// <summary>A fresh room code from a cryptographic source, so codes cannot be guessed from each other.</summary>
    public static string NewRoomCode()
    {
        Span<char> code = stackalloc char[RoomCodeLength];
        for (int i = 0; i < code.Length; i++) code[i] = RoomCodeAlphabet[RandomNumberGenerator.GetInt32(RoomCodeAlphabet.Length)];
        return new string(code);
    }

    /// <summary>
    /// A code as typed, made canonical: upper case, spaces and dashes dropped. Null when it cannot
    /// be a room code.
    /// </summary>
    public static string? NormalizeRoomCode(string? typed)
    {
        if (typed is null || typed.Length > 32) return null;
        var sb = new StringBuilder(RoomCodeLength);
        foreach (char raw in typed)
        {
            if (raw is ' ' or '-' or '\t') continue;
            char c = char.ToUpperInvariant(raw);
            if (RoomCodeAlphabet.IndexOf(c) < 0) return null;
            sb.Append(c);
        }
        return sb.Length == RoomCodeLength ? sb.ToString() : null;
    }

    /// <summary>
    /// A player's name made fit to show: trimmed, inner runs of spaces made one, cut to
    /// <see cref="Protocol.MaxNameLength"/> text elements, with every character the game's fonts do not draw
    /// (controls, direction overrides and isolates, emoji, scripts other than Latin, Greek, Cyrillic,
    /// Arabic, Devanagari and Bengali) left out. Empty when nothing drawable is left.
    /// </summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        if (name.Length > 256) name = name[..256];
        var sb = new StringBuilder(name.Length);
        bool space = false;
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsWhiteSpace(c) || c == '\u00A0')
            {
                space = sb.Length > 0;
                continue;
            }
            if (!Drawable(c)) continue;
            if (space) sb.Append(' ');
            space = false;
            sb.Append(c);
        }
        var clean = sb.ToString();
        // A lone combining mark has nothing to sit on.
        while (clean.Length > 0 && IsMark(clean[0])) clean = clean[1..];
        var e = StringInfo.GetTextElementEnumerator(clean);
        int count = 0, cut = clean.Length;
        while (e.MoveNext())
        {
            if (++count > Protocol.MaxNameLength) { cut = e.ElementIndex; break; }
        }
        return clean[..cut].TrimEnd();
    }

    static bool IsMark(char c) => CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    /// <summary>A character the game's fonts draw and that cannot reorder or hide the text around it.</summary>
    public static bool Drawable(char c)
    {
        if (c < 0x20 || c is >= '\u007F' and < '\u00A0') return false;
        // The joiners Indic and Arabic names need; every other format character (the direction
        // marks, overrides and isolates among them) is dropped.
        if (c is '\u200C' or '\u200D') return true;
        var cat = CharUnicodeInfo.GetUnicodeCategory(c);
        if (cat is UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            return false;
        return c switch
        {
            <= '\u024F' => true,                        // Latin, Latin-1, Latin Extended A and B
            >= '\u0300' and <= '\u036F' => true,        // combining accents
            >= '\u0370' and <= '\u03FF' => true,        // Greek
            >= '\u0400' and <= '\u052F' => true,        // Cyrillic
            >= '\u0600' and <= '\u06FF' => true,        // Arabic
            >= '\u0750' and <= '\u077F' => true,        // Arabic Supplement
            >= '\u0900' and <= '\u097F' => true,        // Devanagari
            >= '\u0980' and <= '\u09FF' => true,        // Bengali
            >= '\u1E00' and <= '\u1EFF' => true,        // Latin Extended Additional (Vietnamese)
            >= '\u2010' and <= '\u2027' => true,        // dashes, quotes, bullets
            >= '\uFB50' and <= '\uFDFF' => true,        // Arabic presentation forms A
            >= '\uFE70' and <= '\uFEFF' => c != '\uFEFF', // Arabic presentation forms B, not the BOM
            _ => false,
        };
    }

    /// <summary>A board, dice skin or token style id: short, lower-case ASCII letters, digits, '-' and '_'; else empty.</summary>
    public static string CleanLookId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > Protocol.MaxLookIdLength) return "";
        foreach (char c in id)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_')) return "";
        return id;
    }

    public static PlayerLook CleanLook(PlayerLook? look) => new()
    {
        Board = CleanLookId(look?.Board),
        Dice = CleanLookId(look?.Dice),
        TokenStyle = CleanLookId(look?.TokenStyle),
    };

    /// <summary>A new seat token: 32 random bytes, base64url, 43 characters.</summary>
    public static string NewSeatToken()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The shape of a seat token, before any look-up.</summary>
    public static bool IsSeatToken(string? token)
    {
        if (token is null || token.Length != Protocol.SeatTokenLength) return false;
        foreach (char c in token)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_')) return false;
        return true;
    }

    /// <summary>What the server keeps of a seat token: its hash, so a copy of the data folder seats no one.</summary>
    public static string HashSeatToken(string token)
        => Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(token)));

    /// <summary>Compares a token with a kept hash in constant time.</summary>
    public static bool SeatTokenMatches(string token, string hash)
    {
        if (!IsSeatToken(token) || hash.Length != 64) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(HashSeatToken(token)), Encoding.ASCII.GetBytes(hash));
    }
}
