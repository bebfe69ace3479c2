/*
 * Each setter stores its value and then appends its own name to Order, so a test can read back the
 * sequence of assignments; setting a member twice adds two entries.
 */
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Assets.Fixtures;

/// <summary>Records the order in which its members are set.</summary>
public sealed class OrderProbe : Component
{
    private int m_A;
    private int m_B;

    public List<string> Order { get; } = new();

    public int A
    {
        get => m_A;
        set
        {
            m_A = value;
            Order.Add("A");
        }
    }

    public int B
    {
        get => m_B;
        set
        {
            m_B = value;
            Order.Add("B");
        }
    }
}
