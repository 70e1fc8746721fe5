using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// Sizes its object's height to what it holds: the lowest bottom edge of its active children
/// (measured from its top) plus <see cref="padding"/>. Only does so while enabled.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public float padding { get; set; }

    /// <summary>The height the content needs now.</summary>
    public float PreferredHeight()
    {
        if (transform is not RectTransform rt) return 0;
        float top = rt.rect.yMax, bottom = top;
        foreach (var child in rt.Children)
        {
            if (!child.gameObject.activeSelf || child is not RectTransform c) continue;
            var r = c.rect;
            var y = c.localPosition.Y + r.yMin;
            bottom = Math.Min(bottom, y);
        }
        return top - bottom + padding;
    }
}
