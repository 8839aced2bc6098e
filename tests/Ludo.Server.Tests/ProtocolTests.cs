/*
 * Checks the shared protocol without a server. Messages go through ProtocolWire and back, with
 * unknown extra members, empty contents and broken bytes, and a MatchView must turn into a
 * MatchState only when its values fit together. The remaining tests feed ProtocolText with names,
 * room codes and seat tokens and compare the cleaned or refused results.
 */
using Ludo.Online;
using MessagePack;

namespace Ludo.Server.Tests;

public class ProtocolTests
{
    [Fact]
    public void Messages_survive_the_wire_and_a_newer_peer_extra_members_are_skipped()
    {
        var s = MatchState.New(GameType.Team, GameMode.Master, 0, 1, 2, 3);
        // Tokens lie four to a player, so index 5 is player 1's token 1 (1 * 4 + 1), read back
        // below as Token(1, 1).
        s.tokens[5] = 12;
        s.pending[1].AddRange([6, 3]);
        s.captured[1] = true;
        s.turn = s.roller = 1;
        var view = MatchView.From(s, MatchStep.Pick);
        // The numbers agree with the state above: token 1 of player 1 goes from 9 by 3 to 12.
        var msg = new MoveAppliedMessage { EventSeq = 9, Player = 1, Mover = 1, Seat = 1, Token = 1, Value = 3, From = 9, To = 12, Victim = 6, Match = view };
        var back = ProtocolWire.Deserialize<MoveAppliedMessage>(ProtocolWire.Serialize(msg));
        Assert.Equal(6, back.Victim);
        Assert.Equal([6, 3], back.Match.Pending[1]);
        var state = back.Match.ToState()!;
        Assert.Equal(12, state.Token(1, 1));
        Assert.True(state.captured[1]);
        Assert.Equal(view.Movable, back.Match.Movable);

        // A request with two members more than this version knows, one of them a map.
        var writer = new System.Buffers.ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(writer);
        // The first three members are Seq, Token and ValueIndex, in that order. The map and the
        // string after them are unknown to PickTokenRequest, and the map has to be skipped whole,
        // key and value, to reach the string.
        w.WriteArrayHeader(5);
        w.Write(7L); w.Write(2); w.Write(1);
        w.WriteMapHeader(1); w.Write("x"); w.Write(1);
        w.Write("later");
        // The writer holds bytes back until flushed; without this WrittenMemory would lack them.
        w.Flush();
        var pick = ProtocolWire.Deserialize<PickTokenRequest>(writer.WrittenMemory);
        Assert.Equal((7L, 2, 1), (pick.Seq, pick.Token, pick.ValueIndex));
    }

    [Fact]
    public void Every_message_type_has_its_own_formatter_and_survives_the_wire_empty()
    {
        // A message added without a formatter would fall through to the built-in ones and fail
        // only when first sent; this names it at once.
        var types = typeof(Protocol).Assembly.GetTypes()
            .Where(t => t.Namespace == "Ludo.Online" && t.IsClass && t.GetConstructor(Type.EmptyTypes) is not null
                && (new[] { "Request", "Reply", "Message", "View" }.Any(t.Name.EndsWith) || t.Name is "PlayerLook" or "RoomSettings" or "LanRoom"))
            .ToList();
        // Guards the filter itself: if it matched nothing, the loop below would pass without
        // checking a type.
        Assert.Contains(typeof(MatchView), types);
        Assert.Contains(typeof(DiscoveryReply), types);
        // The types are known only at run time, so the private generic method is found by
        // reflection and closed over each one. The parameterless constructor required above
        // satisfies its new() constraint.
        var check = typeof(ProtocolTests).GetMethod(nameof(RoundTrip), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        foreach (var t in types) check.MakeGenericMethod(t).Invoke(null, null);
    }

    static void RoundTrip<T>() where T : class, new()
    {
        // The formatter's type name tells the protocol's own formatters from the library's
        // built-in ones.
        var f = ProtocolWire.Resolver.GetFormatter<T>();
        Assert.True(f is not null && f.GetType().Name.StartsWith("Formatter", StringComparison.Ordinal), $"{typeof(T).Name} has no formatter of its own");
        var back = ProtocolWire.Deserialize<T>(ProtocolWire.Serialize(new T()));
        // Comparing JSON text avoids needing equality on the messages, and shows a default value
        // that changed on the way.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(new T()), System.Text.Json.JsonSerializer.Serialize(back));
    }

    /// <summary>
    /// In the last case the header promises three members and a single one follows. Each input must
    /// end in MessagePack's own exception type; Throws accepts no other, not even a derived one.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x91, 0xa3, (byte)'a', (byte)'b', (byte)'c' })] // a string where a number is
    [InlineData(new byte[] { 0xdc, 0xff, 0xff })]              // an array header promising 65,535 members
    [InlineData(new byte[] { 0x93, 0x01 })]                    // cut short
    public void Malformed_bytes_are_refused_with_an_exception_not_a_crash(byte[] bytes)
        => Assert.Throws<MessagePackSerializationException>(() => ProtocolWire.Deserialize<PickTokenRequest>(bytes));

    [Fact]
    public void A_view_that_no_match_can_be_in_gives_no_state()
    {
        // Two players on seats 0 and 2, a valid view. The check that it gives a state proves that
        // the nulls below come from the spoiling.
        var good = MatchView.From(MatchState.New(GameType.WithBot, GameMode.Classic, 0, 2), MatchStep.Roll);
        Assert.NotNull(good.ToState());
        // Each case breaks one thing: for example, the token list keeps its eight entries but the
        // last is 99, a pending value is 7, or Turn is 2 when the players are 0 and 1.
        var cases = new Action<MatchView>[]
        {
            v => v.Players = 5,
            v => v.Seats = [0, 0],
            v => v.Tokens = [.. v.Tokens[..7], 99],
            v => v.Pending = [[7], []],
            v => v.Winners = [1],
            v => v.Turn = 2,
        };
        foreach (var spoil in cases)
        {
            // The round trip makes a fresh copy, so one case's damage does not carry over to the
            // next.
            var v = ProtocolWire.Deserialize<MatchView>(ProtocolWire.Serialize(good));
            spoil(v);
            Assert.Null(v.ToState());
        }
    }

    /// <summary>
    /// Unwanted characters are dropped, runs of white space become one space, and the ends are
    /// trimmed. A name with nothing left, or null, gives an empty string; 26 letters are cut to the
    /// first 16.
    /// </summary>
    [Theory]
    [InlineData("  Ana  ", "Ana")]
    [InlineData("A\u202Edmin\u202C", "Admin")]                 // direction override
    [InlineData("Bo\u0000b\u0007", "Bob")]                    // controls
    [InlineData("Zoë   and\t\tme", "Zoë and me")]
    [InlineData("\u0645\u062D\u0645\u062F", "\u0645\u062D\u0645\u062F")]   // Arabic
    [InlineData("\u0930\u093E\u092E", "\u0930\u093E\u092E")]                // Devanagari with its vowel sign
    [InlineData("Sam \U0001F600", "Sam")]                    // an emoji the fonts lack
    [InlineData("\u4E2D\u6587", "")]                          // a script the fonts lack
    [InlineData("\u0301x", "x")]                              // a mark with nothing to sit on
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData(null, "")]
    public void Names_are_cleaned_to_what_the_fonts_draw(string? typed, string shown)
        => Assert.Equal(shown, ProtocolText.CleanName(typed));

    [Fact]
    public void A_long_name_is_cut_between_letters_not_inside_one()
    {
        // Sixteen Devanagari syllables of two characters each: cut by what a reader counts.
        string syllables = string.Concat(Enumerable.Repeat("\u0915\u093F", 20));
        // Forty characters go in as 20 syllables and 32 come out as 16. Counting single characters
        // would have kept only 8 syllables.
        Assert.Equal(string.Concat(Enumerable.Repeat("\u0915\u093F", Protocol.MaxNameLength)), ProtocolText.CleanName(syllables));
    }

    /// <summary>
    /// Spaces and hyphens are removed and letters raised to upper case before the code is judged. A
    /// wrong length or a character outside the alphabet gives null; nothing is guessed or repaired.
    /// </summary>
    [Theory]
    [InlineData("acd 3fk", "ACD3FK")]
    [InlineData("ACD-3FK", "ACD3FK")]
    [InlineData("ACD3F", null)]      // short
    [InlineData("ACD3FKA", null)]    // long
    [InlineData("0CD3FK", null)]     // a look-alike the alphabet leaves out
    [InlineData("ACD3F\u041A", null)] // a Cyrillic K
    public void Room_codes_as_typed(string typed, string? code) => Assert.Equal(code, ProtocolText.NormalizeRoomCode(typed));

    [Fact]
    public void Fresh_codes_and_tokens_keep_their_shape()
    {
        // Codes and tokens are random, so many are drawn to catch a shape that fails only now and
        // then.
        for (int i = 0; i < 200; i++)
        {
            var code = ProtocolText.NewRoomCode();
            // A fresh code must already be in normal form, or the code shown would differ from the
            // one looked up.
            Assert.Equal(code, ProtocolText.NormalizeRoomCode(code));
            var token = ProtocolText.NewSeatToken();
            Assert.True(ProtocolText.IsSeatToken(token));
            Assert.True(ProtocolText.SeatTokenMatches(token, ProtocolText.HashSeatToken(token)));
            // A second fresh token must not match the first one's hash, which also shows that
            // tokens are not repeated.
            Assert.False(ProtocolText.SeatTokenMatches(ProtocolText.NewSeatToken(), ProtocolText.HashSeatToken(token)));
        }
        // Both halves of each look-alike pair are left out, so a misread character is refused
        // instead of naming another room.
        Assert.DoesNotContain('O', ProtocolText.RoomCodeAlphabet);
        Assert.DoesNotContain('0', ProtocolText.RoomCodeAlphabet);
        Assert.DoesNotContain('I', ProtocolText.RoomCodeAlphabet);
        Assert.DoesNotContain('1', ProtocolText.RoomCodeAlphabet);
    }
}
