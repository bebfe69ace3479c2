namespace Zeka.Engine.Scene;

/// <summary>
/// The behaviours that receive one kind of per-frame hook. Removal leaves a hole that is
/// compacted after the frame, so the order of the others never changes during a pass.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] m_Items = new Behaviour?[64];
    private int m_Holes;

    public int Count { get; private set; }

    public Behaviour? this[int index] => m_Items[index];

    public int Add(Behaviour behaviour)
    {
        if (Count == m_Items.Length)
        {
            Array.Resize(ref m_Items, m_Items.Length * 2);
        }

        m_Items[Count] = behaviour;
        return Count++;
    }

    public void RemoveAt(int slot)
    {
        m_Items[slot] = null;
        m_Holes++;
    }

    /// <summary>Removes the holes and gives every behaviour its new slot.</summary>
    public void Compact(Func<Behaviour, int, int> reslot)
    {
        if (m_Holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < Count; read++)
        {
            Behaviour? b = m_Items[read];
            if (b is null)
            {
                continue;
            }

            reslot(b, write);
            m_Items[write++] = b;
        }

        Array.Clear(m_Items, write, Count - write);
        Count = write;
        m_Holes = 0;
    }
}
