namespace Icewake.Platform.Core;

/// <summary>
/// Lists that leave a gap (null) where an item was removed, so a pass in progress is never disturbed, and close
/// the gaps at a quiet moment. Items that know their own index are told the new one.
/// </summary>
internal static class GapList
{
    public static void CloseGaps<T, TState>(List<T?> items, TState state, Action<T, int, TState> moved) where T : class
    {
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            var item = items[read];
            if (item is null) continue;
            if (read != write) moved(item, write, state);
            items[write++] = item;
        }
        items.RemoveRange(write, items.Count - write);
    }
}
