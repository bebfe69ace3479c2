namespace Zeka.Deploy.Serving.Game;

/// <summary>What checking a paid purchase against an order found.</summary>
public enum GameOrderCheck
{
    /// <summary>The order is now paid (or was already paid by this same purchase).</summary>
    Paid,

    UnknownOrder,

    /// <summary>The order was paid by another purchase: the same order is never paid twice.</summary>
    PaidByAnotherPurchase,
}
