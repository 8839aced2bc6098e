using Ludo.Host;

namespace Ludo;

/// <summary>
/// The house ads a host may show: only features that exist. Each feature offers its promotion
/// when its screen is built, so a promotion of a feature not in the game never shows.
/// </summary>
public sealed class HousePromotions
{
    readonly List<int> offered = new();
    readonly HashSet<string> used = new(StringComparer.Ordinal);
    string? ruleSet;

    /// <summary>Matches started in this session.</summary>
    public int MatchesStarted { get { lock (offered) return matches; } }
    int matches;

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

    /// <summary>The player uses the feature of that promotion ("team", "spin", ...): it is not advertised to them again.</summary>
    public void Use(string name)
    {
        lock (offered) used.Add(name);
    }

    /// <summary>The rule set now chosen ("classic", "master", "quick"): never advertised while it is the choice.</summary>
    public void ChooseRuleSet(string name)
    {
        lock (offered) ruleSet = name;
    }

    /// <summary>Whether the player already uses what the promotion of that name advertises.</summary>
    public bool IsUsed(string name)
    {
        lock (offered) return used.Contains(name) || ruleSet == name;
    }

    /// <summary>The promotion of a game type ("bots", "team"), or null for one without.</summary>
    public static string? PromotionOf(GameType type) => type switch
    {
        GameType.WithBot => "bots",
        GameType.Team => "team",
        _ => null,
    };

    /// <summary>The player picks a game type: a promotion shown on the way to it never advertises it.</summary>
    public void UseGameType(GameType type)
    {
        if (PromotionOf(type) is { } name) Use(name);
    }

    /// <summary>A match starts; its value ("WithBot_Two_Blue") says which game type the player now uses.</summary>
    public void MatchStarted(string matchValue)
    {
        lock (offered)
        {
            matches++;
            var type = matchValue.Split('_')[0];
            if (Enum.TryParse<GameType>(type, out var t) && PromotionOf(t) is { } name) used.Add(name);
            if (ruleSet != null) used.Add(ruleSet);
        }
    }

    /// <summary>The catalogue index of the k-th promotion offered, in the order they were offered.</summary>
    public int At(int k) { lock (offered) return offered[k]; }

    /// <summary>The names offered so far.</summary>
    public string[] Names { get { lock (offered) return offered.Select(i => LocalMediation.Promotions[i].name).ToArray(); } }
}
