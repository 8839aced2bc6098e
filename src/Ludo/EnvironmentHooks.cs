namespace Ludo;

/// <summary>
/// Every LUDO_* environment variable the program reads, in one place (the README's table lists
/// them). They are switches for tests, scripts and comparisons, never settings a player needs.
/// </summary>
public static class EnvironmentHooks
{
    /// <summary>The data folder, where --data-dir is not given; the store resolves it by this name.</summary>
    public const string DataDir = "LUDO_DATA_DIR";

    /// <summary>1: a start-up problem goes to stderr only, with no dialog (tests, scripts).</summary>
    public static bool NoDialog => On(NoDialogName);
    public const string NoDialogName = "LUDO_NO_DIALOG";

    /// <summary>1: skip the check that a window can open (should it ever refuse a machine that can draw).</summary>
    public static bool NoDisplayCheck => On("LUDO_NO_DISPLAY_CHECK");

    /// <summary>1: read the mouse button once a frame instead of queueing every change (to compare).</summary>
    public static bool NoClickQueue => On("LUDO_NO_CLICK_QUEUE");

    /// <summary>1: paint every quad directly, with no cached static layer (the reference the cache is checked against).</summary>
    public static bool PaintDirect => On("LUDO_PAINT_DIRECT");

    /// <summary>1: paint every frame whole, never only what changed over the last frame kept in the window (to compare).</summary>
    public static bool PaintWhole => On("LUDO_PAINT_WHOLE");

    /// <summary>1: open no sound device and say nothing about it.</summary>
    public static bool NoAudio => On("LUDO_NO_AUDIO");

    /// <summary>"K" or "K:after": kill the process at the K-th save rename, for the crash tests; null when unset.</summary>
    public static string? KillAtSave => Environment.GetEnvironmentVariable(KillAtSaveName);
    public const string KillAtSaveName = "LUDO_TEST_KILL_AT_SAVE";

    /// <summary>Set by a simulation run on the child it starts under the server collector, so the child does not start another.</summary>
    public const string ServerGcChildName = "LUDO_SERVER_GC_CHILD";
    public static bool ServerGcChild => On(ServerGcChildName);

    /// <summary>1: the online connection's warnings and a headless online client's every message and board state on stderr.</summary>
    public static bool OnlineTrace => On("LUDO_ONLINE_TRACE");

    /// <summary>A room server build for Host on this computer instead of the bundled one (a source tree's, a test's).</summary>
    public static string? Server => Environment.GetEnvironmentVariable("LUDO_SERVER");

    /// <summary>1: rooms on this network are called out and heard on loopback only (tests).</summary>
    public static bool LanLoopback => On("LUDO_LAN_LOOPBACK");

    static bool On(string name) => Environment.GetEnvironmentVariable(name) == "1";
}
