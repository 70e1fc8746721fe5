using System.Collections;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.UI;

/// <summary>
/// The game's one list adapter: one model per row; whenever a row object is bound to a data
/// position it is handed to the screen through <see cref="actionUpdateList"/>. Screens give it a
/// list of data indexes and fill rows by index; the recycling stays in here.
/// </summary>
public sealed class CustomListAdapter : ListAdapter<ListParams, MyListItemViewsHolder>
{
    /// <summary>The models, in row order; made by <see cref="StartAdapter(List{int})"/>.</summary>
    public SimpleDataHelper<MyListItemModel>? Data { get; private set; }

    /// <summary>Called once at the end of the start step.</summary>
    public Action? actionInitial;

    /// <summary>Fills a bound row: the model's data index and the row holder.</summary>
    public Action<int, MyListItemViewsHolder>? actionUpdateList;

    protected override void Start()
    {
        base.Start();
        if (!IsInitialized) return;
        Data ??= new SimpleDataHelper<MyListItemModel>(this);
        Data.NotifyListChangedExternally(false);
        actionInitial?.Invoke();
    }

    /// <summary>One model per index, in order; the list shows them once its start step runs (at once when it ran already).</summary>
    public void StartAdapter(List<int> items) => Fill(items.Select(i => new MyListItemModel { index = i, HasPendingVisualSizeChange = true }), IsInitialized);

    public void StartAdapter(List<MyListItemModel> items) =>
        Fill(items.Select(m => new MyListItemModel { index = m.index, isMe = m.isMe, chatting = m.chatting, HasPendingVisualSizeChange = true }), IsInitialized);

    /// <summary>As <see cref="StartAdapter(List{int})"/>, and the list rebuilds for the new count.</summary>
    public void RefreshAdapter(List<int> items) => Fill(items.Select(i => new MyListItemModel { index = i, HasPendingVisualSizeChange = true }), true);

    public void RefreshAdapter(List<MyListItemModel> items) =>
        Fill(items.Select(m => new MyListItemModel { index = m.index, isMe = m.isMe, chatting = m.chatting, HasPendingVisualSizeChange = m.HasPendingVisualSizeChange }), true);

    private void Fill(IEnumerable<MyListItemModel> models, bool notify)
    {
        Data = new SimpleDataHelper<MyListItemModel>(this, keepVelocityOnCountChange: true);
        Data.List.AddRange(models);
        if (notify) Data.NotifyListChangedExternally(false);
    }

    /// <summary>The row objects in view, top first; empty before the list has any.</summary>
    public List<GameObject> GetVisibleList() => VisibleItems.Select(v => v.item).ToList();

    public void AddItemsAt(int index, IList<MyListItemModel> models) => EnsureData().InsertItems(index, models);

    public void RemoveItemsFrom(int index, int count) => EnsureData().RemoveItems(index, count);

    public void SetItems(IList<MyListItemModel> models) => EnsureData().ResetItems(models);

    /// <summary>Appends the models at once, then waits one frame.</summary>
    public IEnumerator RetrieveDataAndUpdate(List<MyListItemModel> models)
    {
        OnDataRetrieved(models);
        yield return null;
    }

    private void OnDataRetrieved(List<MyListItemModel> models) => EnsureData().InsertItemsAtEnd(models);

    private SimpleDataHelper<MyListItemModel> EnsureData() => Data ??= new SimpleDataHelper<MyListItemModel>(this);

    protected override MyListItemViewsHolder CreateViewsHolder(int itemIndex)
    {
        var vh = new MyListItemViewsHolder();
        vh.Init(Parameters.ItemPrefab!, Parameters.Content!, itemIndex);
        return vh;
    }

    protected override void UpdateViewsHolder(MyListItemViewsHolder newOrRecycled)
    {
        if (Data is null || newOrRecycled.ItemIndex < 0 || newOrRecycled.ItemIndex >= Data.Count) return;
        var model = Data[newOrRecycled.ItemIndex];
        if (model.HasPendingVisualSizeChange)
        {
            newOrRecycled.MarkForRebuild();
            ScheduleComputeVisibilityTwinPass();
        }
        // The owner's own entry leans right, every other row left.
        var children = newOrRecycled.item.transform.Children;
        if (children.Count > 0 && children[0].GetComponent<Text>() is { } label)
            label.alignment = model.isMe ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        actionUpdateList?.Invoke(model.index, newOrRecycled);
    }

    protected override void OnItemHeightChangedPreTwinPass(MyListItemViewsHolder viewsHolder)
    {
        if (Data is not null && viewsHolder.ItemIndex >= 0 && viewsHolder.ItemIndex < Data.Count)
            Data[viewsHolder.ItemIndex].HasPendingVisualSizeChange = false;
        base.OnItemHeightChangedPreTwinPass(viewsHolder);
    }

    protected override void OnScrollViewSizeChanged()
    {
        MarkAllPending();
        base.OnScrollViewSizeChanged();
    }

    public override void ChangeItemsCount(ItemCountChangeMode mode, int itemsCount, int indexIfInsertingOrRemoving = -1,
        bool contentPanelEndEdgeStationary = false, bool keepVelocity = false)
    {
        if (mode == ItemCountChangeMode.Reset) MarkAllPending();
        base.ChangeItemsCount(mode, itemsCount, indexIfInsertingOrRemoving, contentPanelEndEdgeStationary, keepVelocity);
    }

    private void MarkAllPending()
    {
        if (Data is null) return;
        foreach (var m in Data.List) m.HasPendingVisualSizeChange = true;
    }
}
