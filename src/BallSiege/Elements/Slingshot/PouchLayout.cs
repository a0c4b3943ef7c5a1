namespace BallSiege.Elements.Slingshot;

/// <summary>Where the bomb pouch stands and how many bombs it holds.</summary>
public static class PouchLayout
{
    /// <summary>Resting places in the pouch: the most bombs a level may carry.</summary>
    public const int Places = 3;

    /// <summary>How far before the end zone the pouch takes the bombs in (the near side of its zone), in units.</summary>
    public const float BeforeEnd = 5f;
}
