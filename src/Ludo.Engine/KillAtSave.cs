using System.Globalization;

namespace Ludo.Host;

/// <summary>
/// A test hook: the process kills itself (SIGKILL where there is one) at the k-th file replace,
/// right before the rename or right after it, so a test can check what a kill at that very moment leaves.
/// </summary>
public static class KillAtSave
{
    /// <summary>
    /// Arms the hook from <paramref name="spec"/>: "K" (before the K-th rename) or "K:after"; null or
    /// empty leaves it off. The reason it cannot be read, or null.
    /// </summary>
    public static string? Arm(string? spec)
    {
        if (string.IsNullOrEmpty(spec)) return null;
        var parts = spec.Split(':');
        bool after = parts.Length == 2 && parts[1] == "after";
        if (parts.Length > 2 || (parts.Length == 2 && !after && parts[1] != "before")
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int k) || k < 1)
            return $"\"{SmallTextFile.Printable(spec, 40)}\" is not K or K:before or K:after (K from 1)";
        int seen = 0;
        AtomicFile.onReplace = (_, done) =>
        {
            if (!done) seen++;
            if (done == after && seen == k) System.Diagnostics.Process.GetCurrentProcess().Kill();
        };
        return null;
    }
}
