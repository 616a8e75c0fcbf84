namespace Rollway.Engine;

internal static class ListRemoval
{
    /// <summary>
    /// Removes the first entry that is this very object. Unlike <see cref="List{T}.Remove"/> it needs no equality
    /// comparer, whose first use for each type allocates (in play, at the first removal of its kind).
    /// </summary>
    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return true;
        }
        return false;
    }
}
