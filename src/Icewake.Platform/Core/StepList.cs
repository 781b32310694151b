namespace Icewake.Platform.Core;

internal enum StepKind
{
    Fixed,
    Update,
    Late,
}

/// <summary>
/// The behaviours that take one kind of step, in the order they were enabled. Removal leaves a gap
/// (filled at the end of the frame) so a pass in progress is never disturbed and nothing allocates.
/// </summary>
internal sealed class StepList(StepKind kind)
{
    private readonly List<Behaviour?> items = new();
    private bool hasGaps;

    public StepKind Kind => kind;

    public int Count => items.Count;

    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour b)
    {
        ref int slot = ref SlotOf(b);
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref SlotOf(b);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        hasGaps = true;
    }

    public void Compact()
    {
        if (!hasGaps) return;
        GapList.CloseGaps(items, this, static (b, index, list) => list.SlotOf(b) = index);
        hasGaps = false;
    }

    private ref int SlotOf(Behaviour b)
    {
        switch (kind)
        {
            case StepKind.Fixed: return ref b.FixedSlot;
            case StepKind.Update: return ref b.UpdateSlot;
            default: return ref b.LateSlot;
        }
    }
}
