namespace Pulp.Engine;

/// <summary>Keeps lists of components in creation order, without a comparer allocation.</summary>
internal static class SerialOrder
{
    /// <summary>Inserts <paramref name="item"/> among the entries from <paramref name="start"/> on, by creation order.</summary>
    public static void Insert<T>(List<T> list, int start, T item) where T : Component
    {
        var j = list.Count;
        list.Add(item);
        while (j > start && list[j - 1].Serial > item.Serial)
        {
            list[j] = list[j - 1];
            j--;
        }

        list[j] = item;
    }
}
