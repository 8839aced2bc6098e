using Ludo.Host;

namespace Ludo;

/// <summary>
/// The house ads a host may show: only features that exist. Each feature offers its promotion
/// when its screen is built, so a promotion of a feature not in the game never shows.
/// </summary>
public sealed class HousePromotions
{
    readonly List<int> offered = new();

    public static HousePromotions Of(GameHost host) => host.Shared<HousePromotions>();

    /// <summary>Offers the catalogue's promotion of that name (see <see cref="LocalMediation.Promotions"/>); an unknown name is ignored.</summary>
    public void Offer(string name)
    {
        lock (offered)
        {
            int i = Array.FindIndex(LocalMediation.Promotions, p => p.name == name);
            if (i >= 0 && !offered.Contains(i)) offered.Add(i);
        }
    }

    public int Count { get { lock (offered) return offered.Count; } }

    /// <summary>The catalogue index of the k-th promotion offered, in the order they were offered.</summary>
    public int At(int k) { lock (offered) return offered[k]; }

    /// <summary>The names offered so far.</summary>
    public string[] Names { get { lock (offered) return offered.Select(i => LocalMediation.Promotions[i].name).ToArray(); } }
}
