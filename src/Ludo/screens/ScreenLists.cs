namespace Ludo;

/// <summary>Safe indexing into the scene's lists: a missing entry reads as null.</summary>
internal static class ScreenLists
{
    public static T? At<T>(this IReadOnlyList<T?>? list, int i) where T : class =>
        list != null && i >= 0 && i < list.Count ? list[i] : null;
}
