using Ludo.Online;

namespace Ludo.Server;

/// <summary>A room as the server keeps it on disk: written at every quiet point, read when the room's grain wakes.</summary>
public sealed class RoomRecord
{
    /// <summary>-1 until the room is created; then a <see cref="RoomPhase"/>.</summary>
    public int Phase { get; set; } = -1;
    public string Code { get; set; } = "";
    public RoomSettings Settings { get; set; } = new();
    public int HostSeat { get; set; }
    public double TurnSeconds { get; set; } = Protocol.DefaultTurnSeconds;
    public SeatRecord[] Seats { get; set; } = [new(), new(), new(), new()];
    /// <summary>The match (state and step) once started.</summary>
    public MatchView? Match { get; set; }
    /// <summary>The room's dice: seed and generator state, so a restarted server draws the very numbers it would have.</summary>
    public ulong Seed { get; set; }
    public uint[] Rng { get; set; } = [0, 0, 0, 0];
    public long EventSeq { get; set; }
    public long CreatedMs { get; set; }
    public long LastUsedMs { get; set; }
    public long EndedMs { get; set; }
    /// <summary>When the awaited action's timer runs out (Unix ms).</summary>
    public long DeadlineMs { get; set; }
    /// <summary>The player index whose turn the server is playing after its timer ran out, or -1.</summary>
    public int AutoTurnPlayer { get; set; } = -1;
    public int[] Places { get; set; } = [];
}

public sealed class SeatRecord
{
    /// <summary>A <see cref="SeatKind"/>.</summary>
    public int Kind { get; set; }
    public string Name { get; set; } = "";
    /// <summary>The seat token's hash; the token itself is only ever with its player.</summary>
    public string TokenHash { get; set; } = "";
    public PlayerLook Look { get; set; } = new();
    public bool RobotPlaying { get; set; }
    public int MissedTurns { get; set; }
    /// <summary>The highest intent number seen from this seat: a resent intent is not applied twice.</summary>
    public long LastSeq { get; set; }
    /// <summary>When the player's connection dropped (Unix ms), 0 while connected or never joined.</summary>
    public long DisconnectedMs { get; set; }
    /// <summary>The rejoin window passed: a robot keeps the seat for good.</summary>
    public bool Expired { get; set; }
    public long LastReactionMs { get; set; }
    /// <summary>The token a pick named when it took more than one value; -1 otherwise.</summary>
    public int PickedToken { get; set; } = -1;
    public int Player { get; set; } = -1;
}
