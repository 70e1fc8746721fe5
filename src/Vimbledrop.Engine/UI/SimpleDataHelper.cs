namespace Vimbledrop.Engine.UI;

/// <summary>
/// The models of a recycling list, in row order, bound to their list: changes made through it
/// tell the list at once; changes made to <see cref="List"/> directly wait for
/// <see cref="NotifyListChangedExternally"/>.
/// </summary>
public sealed class SimpleDataHelper<T>
{
    private readonly IItemCountReceiver _adapter;
    private readonly bool _keepVelocityOnCountChange;

    public SimpleDataHelper(IItemCountReceiver adapter, bool keepVelocityOnCountChange = true)
    {
        _adapter = adapter;
        _keepVelocityOnCountChange = keepVelocityOnCountChange;
    }

    /// <summary>The underlying list.</summary>
    public List<T> List { get; } = new();

    public int Count => List.Count;

    public T this[int index] => List[index];

    public void InsertItems(int index, IList<T> models)
    {
        index = Math.Clamp(index, 0, List.Count);
        List.InsertRange(index, models);
        _adapter.ChangeItemsCount(ItemCountChangeMode.Insert, models.Count, index, false, _keepVelocityOnCountChange);
    }

    public void InsertItemsAtEnd(IList<T> models) => InsertItems(List.Count, models);

    public void RemoveItems(int index, int count)
    {
        if (index < 0 || index >= List.Count || count <= 0) return;
        count = Math.Min(count, List.Count - index);
        List.RemoveRange(index, count);
        _adapter.ChangeItemsCount(ItemCountChangeMode.Remove, count, index, false, _keepVelocityOnCountChange);
    }

    public void ResetItems(IList<T> models)
    {
        List.Clear();
        List.AddRange(models);
        NotifyListChangedExternally();
    }

    /// <summary>Tells the list that <see cref="List"/> changed in any way: it rebuilds for the new count.</summary>
    public void NotifyListChangedExternally(bool contentPanelEndEdgeStationary = false) =>
        _adapter.ChangeItemsCount(ItemCountChangeMode.Reset, List.Count, -1, contentPanelEndEdgeStationary, _keepVelocityOnCountChange);
}
