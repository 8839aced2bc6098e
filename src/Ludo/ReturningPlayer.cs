using Ludo.Host;

namespace Ludo;

/// <summary>A store set up as a returning player's on the host's today: the daily reward
/// and spin already taken and the language chosen, so nothing covers the menu after the loading screen.
/// For the throwaway and measured games that walk the menus headless.</summary>
public static class ReturningPlayer
{
    public static void Seed(GameHost host)
    {
        var today = host.Date.Today;
        host.Store.SetInt(StoreKeys.LastDay, today.day);
        host.Store.SetInt(StoreKeys.LastMonth, today.month);
        host.Store.SetInt(StoreKeys.LastYear, today.year);
        host.Store.SetInt(StoreKeys.DailySpinUse, 1);
        host.Store.SetInt(StoreKeys.FirstRun, 1);
    }
}
