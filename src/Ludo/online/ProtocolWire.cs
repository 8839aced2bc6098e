/*
 * Turns the online messages into MessagePack arrays and back, with one hand-written pair of
 * delegates per message type. A call to Serialize or Deserialize goes through Options to the
 * resolver, which looks up the type's Formatter; that handles nil, the array header and nesting
 * depth, then runs the pair. The delegates use the short helpers for strings, int arrays and
 * nested messages, and a nested message goes back through the same resolver. Writer, reader and
 * member count of a type must agree, because values are known by position alone. Length limits are
 * checked on reading, not on writing.
 */
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Ludo.Online;

/// <summary>
/// The messages' MessagePack form, written out by hand: each message an array of its members in
/// order, read back by position so a newer peer's extra members are skipped. No reflection and no
/// generated code at run time, so a trimmed build reads and writes exactly what it did untrimmed.
/// Both the game's connection and the server set <see cref="Options"/> on SignalR's MessagePack protocol.
/// </summary>
public static class ProtocolWire
{
    /// <summary>Strings and arrays longer than these are refused whatever the frame's size.</summary>
    const int MaxString = 512, MaxArray = 64;

    /// <summary>
    /// Must stay above Options: static fields are initialized in the order they are written, and
    /// Options takes this value. Building it early does no harm, since the constructor just stores
    /// delegates, and those look at Resolver and Options when a message is handled, by which time
    /// both are set.
    /// </summary>
    public static readonly IFormatterResolver Resolver = new WireResolver();

    /// <summary>
    /// The depth limit counts nested messages, one step for each Formatter entered. The deepest
    /// nesting here is four (JoinReply, RoomView, SeatView, PlayerLook), so 16 leaves room for
    /// growth while a deeper chain of formatters is refused.
    /// </summary>
    public static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(Resolver)
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(16));

    /// <summary>
    /// A null message is written as a single nil, and Deserialize gives null back for it, although
    /// T carries no mark of that.
    /// </summary>
    public static byte[] Serialize<T>(T value) => MessagePackSerializer.Serialize(value, Options);
    public static T Deserialize<T>(ReadOnlyMemory<byte> bytes) => MessagePackSerializer.Deserialize<T>(bytes, Options);

    /// <summary>
    /// Own delegate types are needed because Action and Func cannot pass the writer or reader by
    /// ref. By ref matters: both are structs that hold the current position, and a copy would
    /// advance without the caller seeing it.
    /// </summary>
    delegate void Write<T>(ref MessagePackWriter w, T value);
    /// <summary>
    /// Called once for each array element that is not nil, with its position from 0. It must
    /// consume exactly one value, or all that follows is read out of place.
    /// </summary>
    delegate void ReadField<T>(ref MessagePackReader r, T value, int index);

    /// <summary>
    /// The table from message type to formatter. Types that are not in it, such as int or string
    /// passed on their own, are left to MessagePack's built-in resolver.
    /// </summary>
    sealed class WireResolver : IFormatterResolver
    {
        /// <summary>
        /// Filled in the constructor and not changed after it, so look-ups need no lock. The values
        /// are held as object because each formatter has its own type argument.
        /// </summary>
        readonly Dictionary<Type, object> formatters = new();

        /// <summary>
        /// Each call below gives the number of members, the writer and the reader of one message.
        /// To add a member, write it last, raise the number and add the next case: a seventh member
        /// of RoomSettings means a count of 7 and a case 6. The order of the calls does not matter,
        /// as nested types are looked up when a message is handled.
        /// </summary>
        public WireResolver()
        {
            Add<PlayerLook>(3, (ref w, v) => { S(ref w, v.Board); S(ref w, v.Dice); S(ref w, v.TokenStyle); },
                (ref r, v, i) => { switch (i) { case 0: v.Board = S(ref r); break; case 1: v.Dice = S(ref r); break; case 2: v.TokenStyle = S(ref r); break; default: r.Skip(); break; } });
            // Enums travel as plain ints here and in the other messages, so a number this build
            // has no name for still reads without an error; whoever uses the value has to check
            // its range.
            Add<RoomSettings>(6, (ref w, v) => { w.Write(v.Players); w.Write(v.Mode); w.Write(v.Team); w.Write(v.HostColor); w.Write(v.Robots); w.Write(v.TurnSeconds); },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.Players = r.ReadInt32(); break;
                        case 1: v.Mode = r.ReadInt32(); break;
                        case 2: v.Team = r.ReadBoolean(); break;
                        case 3: v.HostColor = r.ReadInt32(); break;
                        case 4: v.Robots = r.ReadBoolean(); break;
                        case 5: v.TurnSeconds = r.ReadInt32(); break;
                        default: r.Skip(); break;
                    }
                });
            // The protocol version comes first in the create, join and rejoin requests alike, so
            // members added behind it do not move it. Look and Settings each fill one position,
            // however many members they have themselves.
            Add<CreateRoomRequest>(4, (ref w, v) => { w.Write(v.ProtocolVersion); S(ref w, v.Name); O(ref w, v.Look); O(ref w, v.Settings); },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.ProtocolVersion = r.ReadInt32(); break;
                        case 1: v.Name = S(ref r); break;
                        case 2: v.Look = O<PlayerLook>(ref r) ?? new(); break;
                        case 3: v.Settings = O<RoomSettings>(ref r) ?? new(); break;
                        default: r.Skip(); break;
                    }
                });
            Add<JoinRequest>(4, (ref w, v) => { w.Write(v.ProtocolVersion); S(ref w, v.Code); S(ref w, v.Name); O(ref w, v.Look); },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.ProtocolVersion = r.ReadInt32(); break;
                        case 1: v.Code = S(ref r); break;
                        case 2: v.Name = S(ref r); break;
                        case 3: v.Look = O<PlayerLook>(ref r) ?? new(); break;
                        default: r.Skip(); break;
                    }
                });
            Add<RejoinRequest>(3, (ref w, v) => { w.Write(v.ProtocolVersion); S(ref w, v.Code); S(ref w, v.SeatToken); },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.ProtocolVersion = r.ReadInt32(); break;
                        case 1: v.Code = S(ref r); break;
                        case 2: v.SeatToken = S(ref r); break;
                        default: r.Skip(); break;
                    }
                });
            Add<RemovePlayerRequest>(1, (ref w, v) => w.Write(v.Seat),
                (ref r, v, i) => { if (i == 0) v.Seat = r.ReadInt32(); else r.Skip(); });
            // Sequence numbers are long and need ReadInt64: ReadInt32 would throw as soon as one
            // passed 2147483647.
            Add<IntentRequest>(1, (ref w, v) => w.Write(v.Seq),
                (ref r, v, i) => { if (i == 0) v.Seq = r.ReadInt64(); else r.Skip(); });
            // A sender that leaves the last member out gets the type's default for it: the array
            // [5, 2] reads as Seq 5, Token 2 and ValueIndex -1, which lets the server choose the
            // value.
            Add<PickTokenRequest>(3, (ref w, v) => { w.Write(v.Seq); w.Write(v.Token); w.Write(v.ValueIndex); },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.Seq = r.ReadInt64(); break;
                        case 1: v.Token = r.ReadInt32(); break;
                        case 2: v.ValueIndex = r.ReadInt32(); break;
                        default: r.Skip(); break;
                    }
                });
            Add<PickValueRequest>(2, (ref w, v) => { w.Write(v.Seq); w.Write(v.ValueIndex); },
                (ref r, v, i) => { switch (i) { case 0: v.Seq = r.ReadInt64(); break; case 1: v.ValueIndex = r.ReadInt32(); break; default: r.Skip(); break; } });
            Add<ReactRequest>(2, (ref w, v) => { w.Write(v.Seq); w.Write(v.Reaction); },
                (ref r, v, i) => { switch (i) { case 0: v.Seq = r.ReadInt64(); break; case 1: v.Reaction = r.ReadInt32(); break; default: r.Skip(); break; } });
            // ErrorCode is computed from Error and so is not sent: seven members, not eight.
            Add<Reply>(7, (ref w, v) => { w.Write(v.Ok); w.Write(v.Error); S(ref w, v.Message); w.Write(v.Seq); w.Write(v.Duplicate); w.Write(v.NeedValue); I(ref w, v.Values); },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.Ok = r.ReadBoolean(); break;
                        case 1: v.Error = r.ReadInt32(); break;
                        case 2: v.Message = S(ref r); break;
                        case 3: v.Seq = r.ReadInt64(); break;
                        case 4: v.Duplicate = r.ReadBoolean(); break;
                        case 5: v.NeedValue = r.ReadBoolean(); break;
                        case 6: v.Values = I(ref r); break;
                        default: r.Skip(); break;
                    }
                });
            // A refusal made by JoinReply.Fail has no room and no match. Both are then written as
            // nil and still take their positions, so the count stays 10 and LastSeq stays at index
            // 9.
            Add<JoinReply>(10, (ref w, v) =>
                {
                    w.Write(v.Ok); w.Write(v.Error); S(ref w, v.Message); w.Write(v.ServerVersion); S(ref w, v.Code);
                    w.Write(v.Seat); S(ref w, v.SeatToken); O(ref w, v.Room); O(ref w, v.Match); w.Write(v.LastSeq);
                },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.Ok = r.ReadBoolean(); break;
                        case 1: v.Error = r.ReadInt32(); break;
                        case 2: v.Message = S(ref r); break;
                        case 3: v.ServerVersion = r.ReadInt32(); break;
                        case 4: v.Code = S(ref r); break;
                        case 5: v.Seat = r.ReadInt32(); break;
                        case 6: v.SeatToken = S(ref r); break;
                        // Room and Match may stay null, which tells a missing one from a blank
                        // one; hence no new object in its place as in the other nested members.
                        case 7: v.Room = O<RoomView>(ref r); break;
                        case 8: v.Match = O<MatchView>(ref r); break;
                        case 9: v.LastSeq = r.ReadInt64(); break;
                        default: r.Skip(); break;
                    }
                });
            Add<SeatView>(10, (ref w, v) =>
                {
                    w.Write(v.Seat); w.Write(v.Color); w.Write(v.Kind); S(ref w, v.Name); w.Write(v.IsHost); w.Write(v.Connected);
                    w.Write(v.RobotPlaying); w.Write(v.MissedTurns); O(ref w, v.Look); w.Write(v.Player);
                },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.Seat = r.ReadInt32(); break;
                        case 1: v.Color = r.ReadInt32(); break;
                        case 2: v.Kind = r.ReadInt32(); break;
                        case 3: v.Name = S(ref r); break;
                        case 4: v.IsHost = r.ReadBoolean(); break;
                        case 5: v.Connected = r.ReadBoolean(); break;
                        case 6: v.RobotPlaying = r.ReadBoolean(); break;
                        case 7: v.MissedTurns = r.ReadInt32(); break;
                        case 8: v.Look = O<PlayerLook>(ref r) ?? new(); break;
                        case 9: v.Player = r.ReadInt32(); break;
                        default: r.Skip(); break;
                    }
                });
            Add<RoomView>(7, (ref w, v) =>
                {
                    S(ref w, v.Code); w.Write(v.Phase); O(ref w, v.Settings); w.Write(v.HostSeat);
                    // The seats get a header of their own, so that together they fill one position
                    // of the seven. Without it each seat would count as a member of the room, and
                    // EventSeq would be looked for in the wrong place.
                    w.WriteArrayHeader(v.Seats.Length);
                    foreach (var seat in v.Seats) O(ref w, seat);
                    w.Write(v.EventSeq); w.Write(v.TurnSeconds);
                },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.Code = S(ref r); break;
                        case 1: v.Phase = r.ReadInt32(); break;
                        case 2: v.Settings = O<RoomSettings>(ref r) ?? new(); break;
                        case 3: v.HostSeat = r.ReadInt32(); break;
                        case 4:
                            // The length is checked before the array is allocated.
                            int n = Count(ref r);
                            var seats = new SeatView[n];
                            // The formatter skips nil for whole members but not for elements
                            // inside one, so a nil seat is replaced here and the array holds no
                            // null.
                            for (int k = 0; k < n; k++) seats[k] = O<SeatView>(ref r) ?? new();
                            v.Seats = seats;
                            break;
                        case 5: v.EventSeq = r.ReadInt64(); break;
                        case 6: v.TurnSeconds = r.ReadInt32(); break;
                        default: r.Skip(); break;
                    }
                });
            Add<MatchView>(17, (ref w, v) =>
                {
                    w.Write(v.Type); w.Write(v.Mode); w.Write(v.Players); I(ref w, v.Seats); I(ref w, v.Tokens);
                    // An outer header for the players, then one array for each. Pending values
                    // [[6, 6], []] go out as header 2, header 2, 6, 6, header 0.
                    w.WriteArrayHeader(v.Pending.Length);
                    foreach (var values in v.Pending) I(ref w, values);
                    w.WriteArrayHeader(v.Captured.Length);
                    foreach (bool c in v.Captured) w.Write(c);
                    I(ref w, v.Winners); w.Write(v.Turn); w.Write(v.Roller); w.Write(v.Sixes); w.Write(v.ExtraTurn);
                    w.Write(v.Step); I(ref w, v.Movable); w.Write(v.DeadlineUnixMs); w.Write(v.RemainingMs); w.Write(v.EventSeq);
                },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.Type = r.ReadInt32(); break;
                        case 1: v.Mode = r.ReadInt32(); break;
                        case 2: v.Players = r.ReadInt32(); break;
                        case 3: v.Seats = I(ref r); break;
                        case 4: v.Tokens = I(ref r); break;
                        case 5:
                            // The limit of 64 applies to the outer array and to each inner one
                            // separately. The match's own rules, such as matching lengths and
                            // values from 1 to 6, are not checked here but in MatchView.ToState.
                            int n = Count(ref r);
                            var pending = new int[n][];
                            for (int k = 0; k < n; k++) pending[k] = I(ref r);
                            v.Pending = pending;
                            break;
                        case 6:
                            // Named m because the cases of a switch share one scope, where n is
                            // already taken by the case above.
                            int m = Count(ref r);
                            var captured = new bool[m];
                            for (int k = 0; k < m; k++) captured[k] = r.ReadBoolean();
                            v.Captured = captured;
                            break;
                        case 7: v.Winners = I(ref r); break;
                        case 8: v.Turn = r.ReadInt32(); break;
                        case 9: v.Roller = r.ReadInt32(); break;
                        case 10: v.Sixes = r.ReadInt32(); break;
                        case 11: v.ExtraTurn = r.ReadBoolean(); break;
                        case 12: v.Step = r.ReadInt32(); break;
                        case 13: v.Movable = I(ref r); break;
                        // Unix milliseconds are far beyond the range of an int, so the deadline is
                        // read as a long, while the time remaining fits an int.
                        case 14: v.DeadlineUnixMs = r.ReadInt64(); break;
                        case 15: v.RemainingMs = r.ReadInt32(); break;
                        case 16: v.EventSeq = r.ReadInt64(); break;
                        default: r.Skip(); break;
                    }
                });
            Add<MatchStartedMessage>(2, (ref w, v) => { O(ref w, v.Room); O(ref w, v.Match); },
                (ref r, v, i) => { switch (i) { case 0: v.Room = O<RoomView>(ref r) ?? new(); break; case 1: v.Match = O<MatchView>(ref r) ?? new(); break; default: r.Skip(); break; } });
            Add<RolledMessage>(6, (ref w, v) => { w.Write(v.EventSeq); w.Write(v.Player); w.Write(v.Seat); w.Write(v.Value); w.Write(v.ByRobot); O(ref w, v.Match); },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.EventSeq = r.ReadInt64(); break;
                        case 1: v.Player = r.ReadInt32(); break;
                        case 2: v.Seat = r.ReadInt32(); break;
                        case 3: v.Value = r.ReadInt32(); break;
                        case 4: v.ByRobot = r.ReadBoolean(); break;
                        case 5: v.Match = O<MatchView>(ref r) ?? new(); break;
                        default: r.Skip(); break;
                    }
                });
            // ValueIndex goes after Match, in the order the class declares them. Moving it up
            // beside Value would shift the positions of the members behind it and break peers
            // built with the present order.
            Add<MoveAppliedMessage>(13, (ref w, v) =>
                {
                    w.Write(v.EventSeq); w.Write(v.Player); w.Write(v.Mover); w.Write(v.Seat); w.Write(v.Token); w.Write(v.Value);
                    w.Write(v.From); w.Write(v.To); w.Write(v.Arrived); w.Write(v.Victim); w.Write(v.ByRobot); O(ref w, v.Match);
                    w.Write(v.ValueIndex);
                },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.EventSeq = r.ReadInt64(); break;
                        case 1: v.Player = r.ReadInt32(); break;
                        case 2: v.Mover = r.ReadInt32(); break;
                        case 3: v.Seat = r.ReadInt32(); break;
                        case 4: v.Token = r.ReadInt32(); break;
                        case 5: v.Value = r.ReadInt32(); break;
                        case 6: v.From = r.ReadInt32(); break;
                        case 7: v.To = r.ReadInt32(); break;
                        case 8: v.Arrived = r.ReadBoolean(); break;
                        case 9: v.Victim = r.ReadInt32(); break;
                        case 10: v.ByRobot = r.ReadBoolean(); break;
                        case 11: v.Match = O<MatchView>(ref r) ?? new(); break;
                        // An array of 12 elements ends before this case, and ValueIndex then stays
                        // 0. That is also a valid index, so a reader cannot tell it from a value
                        // that was sent.
                        case 12: v.ValueIndex = r.ReadInt32(); break;
                        default: r.Skip(); break;
                    }
                });
            Add<TurnChangedMessage>(7, (ref w, v) => { w.Write(v.EventSeq); w.Write(v.Player); w.Write(v.Seat); w.Write(v.Step); w.Write(v.DeadlineUnixMs); w.Write(v.RemainingMs); O(ref w, v.Match); },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.EventSeq = r.ReadInt64(); break;
                        case 1: v.Player = r.ReadInt32(); break;
                        case 2: v.Seat = r.ReadInt32(); break;
                        case 3: v.Step = r.ReadInt32(); break;
                        case 4: v.DeadlineUnixMs = r.ReadInt64(); break;
                        case 5: v.RemainingMs = r.ReadInt32(); break;
                        case 6: v.Match = O<MatchView>(ref r) ?? new(); break;
                        default: r.Skip(); break;
                    }
                });
            Add<SeatControlMessage>(5, (ref w, v) => { w.Write(v.EventSeq); w.Write(v.Seat); w.Write(v.RobotPlaying); w.Write(v.Connected); w.Write(v.Reason); },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.EventSeq = r.ReadInt64(); break;
                        case 1: v.Seat = r.ReadInt32(); break;
                        case 2: v.RobotPlaying = r.ReadBoolean(); break;
                        case 3: v.Connected = r.ReadBoolean(); break;
                        case 4: v.Reason = r.ReadInt32(); break;
                        default: r.Skip(); break;
                    }
                });
            // Places and RobotAtEnd have separate headers because their lengths differ: with no
            // robot playing at the end, the second is just a header of 0.
            Add<MatchEndedMessage>(4, (ref w, v) => { w.Write(v.EventSeq); I(ref w, v.Places); I(ref w, v.RobotAtEnd); O(ref w, v.Match); },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.EventSeq = r.ReadInt64(); break;
                        case 1: v.Places = I(ref r); break;
                        case 2: v.RobotAtEnd = I(ref r); break;
                        case 3: v.Match = O<MatchView>(ref r) ?? new(); break;
                        default: r.Skip(); break;
                    }
                });
            Add<ReactionMessage>(2, (ref w, v) => { w.Write(v.Seat); w.Write(v.Reaction); },
                (ref r, v, i) => { switch (i) { case 0: v.Seat = r.ReadInt32(); break; case 1: v.Reaction = r.ReadInt32(); break; default: r.Skip(); break; } });
            Add<ErrorMessage>(3, (ref w, v) => { w.Write(v.Code); S(ref w, v.Message); w.Write(v.Seq); },
                (ref r, v, i) => { switch (i) { case 0: v.Code = r.ReadInt32(); break; case 1: v.Message = S(ref r); break; case 2: v.Seq = r.ReadInt64(); break; default: r.Skip(); break; } });
            Add<LanRoom>(6, (ref w, v) => { S(ref w, v.Code); S(ref w, v.HostName); w.Write(v.Seated); w.Write(v.Players); w.Write(v.Mode); w.Write(v.Team); },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.Code = S(ref r); break;
                        case 1: v.HostName = S(ref r); break;
                        case 2: v.Seated = r.ReadInt32(); break;
                        case 3: v.Players = r.ReadInt32(); break;
                        case 4: v.Mode = r.ReadInt32(); break;
                        case 5: v.Team = r.ReadBoolean(); break;
                        default: r.Skip(); break;
                    }
                });
            // The reader refuses the whole reply, not just the surplus, when it lists more than 64
            // rooms, so the sender has to keep within that number.
            Add<DiscoveryReply>(5, (ref w, v) =>
                {
                    w.Write(v.ProtocolVersion); w.Write(v.Port); S(ref w, v.Path); w.Write(v.Tls);
                    w.WriteArrayHeader(v.Rooms.Length);
                    foreach (var room in v.Rooms) O(ref w, room);
                },
                (ref r, v, i) =>
                {
                    switch (i)
                    {
                        case 0: v.ProtocolVersion = r.ReadInt32(); break;
                        case 1: v.Port = r.ReadInt32(); break;
                        case 2: v.Path = S(ref r); break;
                        case 3: v.Tls = r.ReadBoolean(); break;
                        case 4:
                            int n = Count(ref r);
                            var rooms = new LanRoom[n];
                            for (int k = 0; k < n; k++) rooms[k] = O<LanRoom>(ref r) ?? new();
                            v.Rooms = rooms;
                            break;
                        default: r.Skip(); break;
                    }
                });
            Add<RoomClosedMessage>(2, (ref w, v) => { S(ref w, v.Code); w.Write(v.Reason); },
                (ref r, v, i) => { switch (i) { case 0: v.Code = S(ref r); break; case 1: v.Reason = r.ReadInt32(); break; default: r.Skip(); break; } });
        }

        /// <summary>
        /// The count must equal the number of values the writer puts out, as nothing compares the
        /// two. With a count too low, the surplus values would be taken for whatever comes next in
        /// the stream. Adding a type twice keeps the later formatter.
        /// </summary>
        void Add<T>(int fields, Write<T> write, ReadField<T> read) where T : class, new()
            => formatters[typeof(T)] = new Formatter<T>(fields, write, read);

        /// <summary>
        /// The cast holds because Add stores a Formatter of T under T's own key. For a type neither
        /// side knows the result is null.
        /// </summary>
        public IMessagePackFormatter<T>? GetFormatter<T>()
            => formatters.TryGetValue(typeof(T), out var f) ? (IMessagePackFormatter<T>)f : BuiltinResolver.Instance.GetFormatter<T>();
    }

    /// <summary>
    /// The part common to the messages: nil for null, the array header, the depth count and the
    /// walk over the positions. The two delegates supply what differs between types.
    /// </summary>
    sealed class Formatter<T>(int fields, Write<T> write, ReadField<T> read) : IMessagePackFormatter<T?> where T : class, new()
    {
        public void Serialize(ref MessagePackWriter writer, T? value, MessagePackSerializerOptions options)
        {
            if (value is null) { writer.WriteNil(); return; }
            writer.WriteArrayHeader(fields);
            write(ref writer, value);
        }

        public T? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil()) return null;
            // Stands before the try because it throws without raising the depth when the limit is
            // reached; the finally block must undo a step that was really taken.
            options.Security.DepthStep(ref reader);
            try
            {
                // The limit of 64 therefore holds for a message's members too, which caps how far
                // a newer peer's version may grow.
                int n = Count(ref reader);
                // The property initializers supply the defaults, so members the array does not
                // reach keep them.
                var value = new T();
                for (int i = 0; i < n; i++)
                {
                    // A nil member keeps its default, so an older peer's gaps read as defaults.
                    if (reader.TryReadNil()) continue;
                    // Positions past the last known one land in the reader's default case. For
                    // PickTokenRequest an array of four elements runs cases 0 to 2 and skips the
                    // fourth.
                    read(ref reader, value, i);
                }
                return value;
            }
            finally { reader.Depth--; }
        }
    }

    /// <summary>
    /// Reads an array header and throws above 64; exactly 64 passes. It does not accept nil, so
    /// callers deal with that first: the formatter for whole members, the int array helper for
    /// itself.
    /// </summary>
    static int Count(ref MessagePackReader r)
    {
        int n = r.ReadArrayHeader();
        if (n > MaxArray) throw new MessagePackSerializationException($"an array of {n} items is longer than {MaxArray}");
        return n;
    }

    /// <summary>
    /// Null goes out as an empty string, so the two cannot be told apart after a round trip.
    /// </summary>
    static void S(ref MessagePackWriter w, string? s) => w.Write(s ?? "");

    /// <summary>
    /// The limit counts UTF-16 characters, not bytes on the wire: 512 pass and 513 throw. It is
    /// applied once the string has been decoded.
    /// </summary>
    static string S(ref MessagePackReader r)
    {
        var s = r.ReadString() ?? "";
        if (s.Length > MaxString) throw new MessagePackSerializationException($"a string of {s.Length} characters is longer than {MaxString}");
        return s;
    }

    /// <summary>
    /// Null is written as an array of length 0, which keeps the member's position filled.
    /// </summary>
    static void I(ref MessagePackWriter w, int[]? values)
    {
        values ??= [];
        w.WriteArrayHeader(values.Length);
        foreach (int v in values) w.Write(v);
    }

    /// <summary>
    /// The nil check matters for arrays inside an array, such as one player's pending values, where
    /// the formatter's own check does not reach.
    /// </summary>
    static int[] I(ref MessagePackReader r)
    {
        if (r.TryReadNil()) return [];
        int n = Count(ref r);
        var values = new int[n];
        for (int k = 0; k < n; k++) values[k] = r.ReadInt32();
        return values;
    }

    /// <summary>
    /// Writes a nested message through its formatter, which turns null into nil. The type must have
    /// been added in WireResolver: the look-up gives null for an unknown class, and the call on it
    /// would fail at run time, not when compiling.
    /// </summary>
    static void O<T>(ref MessagePackWriter w, T? value) where T : class
        => ((IMessagePackFormatter<T?>)Resolver.GetFormatter<T>()!).Serialize(ref w, value, Options);

    /// <summary>
    /// Gives null for nil, so callers that need an object put a new one in its place. Passing the
    /// reader on by ref carries its depth along, which is how nested messages count towards the
    /// limit in Options.
    /// </summary>
    static T? O<T>(ref MessagePackReader r) where T : class
        => ((IMessagePackFormatter<T?>)Resolver.GetFormatter<T>()!).Deserialize(ref r, Options);
}
