namespace Ludo.Desktop.Render;

/// <summary>
/// Whether a size asked for frame after frame has held long enough to be worth painting: a panel
/// settling from its entrance passes through many sizes, and the larger one at hand serves meanwhile.
/// </summary>
internal sealed class SizeSettling<TKey> where TKey : notnull
{
    /// <summary>Frames in a row a size must be asked for before it counts as settled.</summary>
    public const int Frames = 10;

    readonly Dictionary<TKey, (int first, int last)> asked = new();
    readonly int most;

    /// <param name="most">How many sizes are followed at once; past it the count starts afresh.</param>
    public SizeSettling(int most) { this.most = most; }

    /// <summary>True while <paramref name="key"/> has been asked for on fewer than <see cref="Frames"/> frames in a row up to <paramref name="frame"/>.</summary>
    public bool Unsettled(TKey key, int frame)
    {
        if (!asked.TryGetValue(key, out var since) || since.last < frame - 1)
        {
            if (asked.Count > most) asked.Clear();
            since = (frame, frame);
        }
        if (frame - since.first >= Frames)
        {
            asked.Remove(key);
            return false;
        }
        asked[key] = (since.first, frame);
        return true;
    }
}
