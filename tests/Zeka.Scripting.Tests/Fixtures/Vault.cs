namespace Zeka.Scripting.Tests.Fixtures;

/// <summary>A class bound only through the test declaration, some of whose members are black-listed there.</summary>
public class Vault
{
    public Vault()
    {
    }

    public Vault(string label)
    {
        Label = label;
    }

    public string Label { get; set; } = "vault";

    public string Secret { get; set; } = "hunter2";

    public static int Opened { get; set; }

    public static void Drain()
    {
    }

    public int Peek(int slot) => slot * 2;

    public int Peek(string slot) => slot.Length;
}
