/*
 * Ties a row's measuring to its ContentSizeFitter: marking the row for rebuild switches the fitter
 * on, so it can size the row, and unmarking switches it off again.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.UI;

/// <summary>A row object of a <see cref="CustomListAdapter"/>.</summary>
public sealed class MyListItemViewsHolder : ItemViewsHolder
{
    /// <summary>The row object (root of the row template's copy).</summary>
    public GameObject item = null!;
    public ContentSizeFitter? ContentSizeFitter;

    public override void CollectViews()
    {
        base.CollectViews();
        // Null when the row object has no fitter; marking and unmarking then run only the base
        // step.
        ContentSizeFitter = root.gameObject.GetComponent<ContentSizeFitter>();
        item = root.gameObject;
    }

    public override void MarkForRebuild()
    {
        base.MarkForRebuild();
        if (ContentSizeFitter != null) ContentSizeFitter.enabled = true;
    }

    public override void UnmarkForRebuild()
    {
        if (ContentSizeFitter != null) ContentSizeFitter.enabled = false;
        base.UnmarkForRebuild();
    }
}
