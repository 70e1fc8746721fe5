namespace Vimbledrop.Engine.UI;

/// <summary>A list that hears of changes to the number of its items.</summary>
public interface IItemCountReceiver
{
    void ChangeItemsCount(ItemCountChangeMode mode, int itemsCount, int indexIfInsertingOrRemoving, bool contentPanelEndEdgeStationary, bool keepVelocity);
}
