namespace Zeka.Formats;

/// <summary>Which lines of the update-control file a platform reads: its value is the offset of its first line.</summary>
public enum UpdateControlSlot
{
    /// <summary>Android and the desktop editor: lines 1, 3 and 5.</summary>
    Android = 0,

    /// <summary>iPhone: lines 2, 4 and 6.</summary>
    IPhone = 1,
}
