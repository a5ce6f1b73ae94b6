namespace TorqueTown.Engine;

/// <summary>
/// The live behaviours of one frame pass, in the order they became live. Removing one leaves a hole
/// (a pass under way keeps its indices), and the holes are squeezed out between frames, keeping
/// the order. Each behaviour keeps its own index in every list it is on.
/// </summary>
internal sealed class BehaviourList
{
    public enum Kind { Live, FixedUpdate, Update, LateUpdate }

    private readonly List<Behaviour?> items = new();
    private readonly Kind kind;
    private int holes;

    public BehaviourList(Kind kind) => this.kind = kind;

    /// <summary>Entries, holes included: a pass reads up to the count it began with.</summary>
    public int Count => items.Count;

    public int LiveCount => items.Count - holes;

    public Behaviour? this[int i] => items[i];

    private ref int Slot(Behaviour b)
    {
        switch (kind)
        {
            case Kind.Live: return ref b.slots.Live;
            case Kind.FixedUpdate: return ref b.slots.FixedUpdate;
            case Kind.Update: return ref b.slots.Update;
            default: return ref b.slots.LateUpdate;
        }
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0 && slot < items.Count && ReferenceEquals(items[slot], b)) return;
        slot = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0 && slot < items.Count && ReferenceEquals(items[slot], b))
        {
            items[slot] = null;
            holes++;
        }
        slot = -1;
    }

    /// <summary>Squeezes the holes out once there are enough of them to matter; never during a pass.</summary>
    public void Compact()
    {
        if (holes < 64 || holes * 4 < items.Count) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            Slot(b) = w;
            items[w++] = b;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}

/// <summary>A behaviour's index in each of the engine's pass lists (-1 when not on it).</summary>
internal struct BehaviourSlots
{
    public int Live, FixedUpdate, Update, LateUpdate;

    public static readonly BehaviourSlots None = new() { Live = -1, FixedUpdate = -1, Update = -1, LateUpdate = -1 };
}
