using Ludo.Host;

namespace Ludo;

/// <summary>The one component through which the game shows ads and pays rewarded videos.</summary>
public partial class AdManager : Component
{
    [ThreadStatic] static AdManager? instance;
    [ThreadStatic] static Notification? onGetASix;

    /// <summary>The single instance, set when the component is created.</summary>
    public static AdManager? Instance
    {
        get => instance;
        private set => instance = value;
    }

    /// <summary>
    /// Raised when a get-a-six video pays. Adding and removing a listener is one atomic exchange,
    /// so it is safe from any thread (of the same host).
    /// </summary>
    public static Notification OngetASix => onGetASix ??= new Notification();

    /// <summary>Which reward the next completed video pays; callers set it before <c>ShowRewardedVideo</c>.</summary>
    public RewardCallFor RewardCallFor;

    /// <summary>Forgets the instance and the get-a-six listeners of this thread.</summary>
    public static void ResetForTests()
    {
        instance = null;
        onGetASix = null;
    }
}
