namespace Vimbledrop.UI;

/// <summary>One row of a list: the data index it shows and how it is laid out.</summary>
public sealed class MyListItemModel
{
    /// <summary>The data index handed to the fill callback.</summary>
    public int index;
    /// <summary>The row is the owner's own entry, aligned to the right; false for every row the game makes.</summary>
    public bool isMe;
    /// <summary>The row's size must be measured again the next time it is bound.</summary>
    public bool HasPendingVisualSizeChange;
    /// <summary>Free text carried with the model; never shown.</summary>
    public string? chatting;
}
