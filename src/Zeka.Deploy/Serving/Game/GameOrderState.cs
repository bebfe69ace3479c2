namespace Zeka.Deploy.Serving.Game;

public enum GameOrderState
{
    /// <summary>Numbered for a purchase, not yet paid.</summary>
    Created,

    /// <summary>The store's purchase was checked: the game may grant the product.</summary>
    Paid,
}
