using System.Numerics;
using Ludo.Host;

namespace Ludo.Scene;

/// <summary>
/// What a screen can open next: while it shows (for <c>after</c> seconds at least), the window
/// paints those screens' pictures ahead, so the frame that opens one finds them ready.
/// </summary>
public sealed class OpensNext : Component
{
    /// <summary>The screens this one can open, each with how long this one shows before they are wanted, and
    /// whether their hidden parts count too (a match screen whose seats show only once it starts).</summary>
    public readonly List<(float after, bool hiddenToo, GameObject[] screens)> next = new();

    /// <summary>Pictures a drawn item (a sprite renderer or an image) may show instead of its own once what this
    /// screen opens shows: a seat's plate on its turn, a robot's avatar.</summary>
    public readonly List<(Component drawn, Sprite[] sprites, Vector3 scale)> alsoShows = new();

    /// <summary>Declares that while <paramref name="screen"/> shows, <paramref name="drawn"/> may soon show any of <paramref name="sprites"/>,
    /// at <paramref name="scale"/> when that is not its own (a lit plate grows).</summary>
    public static void MayShow(GameObject screen, Component? drawn, IEnumerable<Sprite?> sprites, Vector3? scale = null)
    {
        if (drawn == null) return;
        var known = Of(screen);
        var found = new List<Sprite>();
        foreach (var sp in sprites)
            if (sp != null && !found.Contains(sp)) found.Add(sp);
        known.alsoShows.Add((drawn, found.ToArray(), scale ?? Vector3.One));
    }

    static OpensNext Of(GameObject screen)
    {
        var known = screen.GetComponent<OpensNext>();
        if (known == null)
        {
            known = screen.AddComponent<OpensNext>();
            screen.host.Shared<All>().screens.Add(known);
        }
        return known;
    }

    /// <summary>Every screen that declares what it opens, in the order declared.</summary>
    public sealed class All
    {
        public readonly List<OpensNext> screens = new();
    }

    /// <summary>Declares that <paramref name="screen"/> can open <paramref name="opens"/> once it has shown <paramref name="after"/> seconds.</summary>
    public static void Declare(GameObject screen, float after, params GameObject?[] opens) => Declare(screen, after, false, opens);

    /// <summary>As <see cref="Declare(GameObject, float, GameObject?[])"/>; with <paramref name="hiddenToo"/>, the parts of
    /// those screens hidden now count too (shown when the screen opens).</summary>
    public static void Declare(GameObject screen, float after, bool hiddenToo, params GameObject?[] opens)
    {
        var known = Of(screen);
        var found = new List<GameObject>(opens.Length);
        foreach (var o in opens)
            if (o != null) found.Add(o);
        known.next.Add((after, hiddenToo, found.ToArray()));
    }
}
