using System.Numerics;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.UI;

/// <summary>One row object of a recycling list: it shows the item at <see cref="ItemIndex"/>, which changes as the row is reused.</summary>
public class ItemViewsHolder
{
    public RectTransform root { get; private set; } = null!;

    /// <summary>The item position this row shows now; −1 while it waits in the recycle bin.</summary>
    public int ItemIndex { get; set; } = -1;

    public bool IsMarkedForRebuild { get; private set; }

    /// <summary>Makes the row object from the template under <paramref name="parent"/>.</summary>
    public virtual void Init(Template prefab, RectTransform parent, int itemIndex, bool activateRootObject = true, bool callCollectViews = true)
    {
        var go = prefab.Instantiate(parent);
        root = (RectTransform)go.transform;
        root.anchorMin = new Vector2(0, 1);
        root.anchorMax = new Vector2(1, 1);
        root.pivot = new Vector2(0.5f, 1);
        ItemIndex = itemIndex;
        if (activateRootObject) go.SetActive(true);
        if (callCollectViews) CollectViews();
    }

    /// <summary>Finds the row's parts; rows override it to keep references to their labels and pictures.</summary>
    public virtual void CollectViews() { }

    /// <summary>The row's size must be measured at the next measuring pass.</summary>
    public virtual void MarkForRebuild() => IsMarkedForRebuild = true;

    public virtual void UnmarkForRebuild() => IsMarkedForRebuild = false;

    /// <summary>The row's height for the measuring pass: its fitter's preferred height, else its current height.</summary>
    public virtual float MeasureHeight()
    {
        var fitter = root.gameObject.GetComponent<ContentSizeFitter>();
        return fitter is { enabled: true } ? fitter.PreferredHeight() : root.rect.height;
    }
}
