/*
 * Checks the transform arithmetic with small worked numbers: parent to world, world back to local,
 * anchored rectangles and sibling order. Each test builds a fresh hierarchy in its own EngineWorld
 * and reads the results straight away without stepping a frame, so positions and sizes must be up
 * to date as soon as a property is set.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.Core;

public class TransformTests
{
    [Fact]
    public void World_position_goes_through_parent_scale_rotation_and_offset()
    {
        using var w = new EngineWorld();
        var parent = new GameObject("p");
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        parent.transform.localAngle = 90;
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        var p = child.transform.position;
        // Scale, then rotate, then offset: (1, 0) becomes (2, 0), turns 90 degrees to (0, 2), and
        // lands at (10, 2). Rounding to four places absorbs the float error of the rotation.
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position_and_scale()
    {
        using var w = new EngineWorld();
        var a = new GameObject("a");
        a.transform.localPosition = new Vector3(100, 50, 0);
        var b = new GameObject("b");
        b.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        b.transform.localPosition = new Vector3(-20, 0, 0);
        var c = new GameObject("c", a.transform);
        c.transform.localPosition = new Vector3(1, 2, 0);
        c.transform.SetParent(b.transform, true);
        // Before the move the child stands at (100 + 1, 50 + 2), and passing true to SetParent
        // must keep it there.
        Assert.Equal(new Vector3(101, 52, 0), c.transform.position);
        Assert.Equal(1f, c.transform.lossyScale.X, 5);
        // Under a parent scaled by 0.5, the local scale must become 1 / 0.5 = 2 for the world
        // scale to stay 1.
        Assert.Equal(2f, c.transform.localScale.X, 5);
    }

    [Fact]
    public void Anchors_place_a_rectangle_inside_its_parent()
    {
        using var w = new EngineWorld();
        var parent = (RectTransform)GameObject.CreateUI("p").transform;
        parent.sizeDelta = new Vector2(900, 1600);
        var top = (RectTransform)GameObject.CreateUI("t", parent).transform;
        top.anchorMin = top.anchorMax = new Vector2(0.5f, 1);
        top.anchoredPosition = new Vector2(0, -100);
        // The parent is 1600 high about its centre, so its top edge is at 800, and 100 below that
        // is 700.
        Assert.Equal(new Vector3(0, 700, 0), top.position);

        var fill = (RectTransform)GameObject.CreateUI("f", parent).transform;
        fill.Stretch();
        Assert.Equal(new Vector2(900, 1600), fill.Size);
        parent.sizeDelta = new Vector2(1000, 1600);
        // Widening the parent leaves its top centre where it was, while the stretched rectangle
        // follows the new width.
        Assert.Equal(new Vector3(0, 700, 0), top.position);
        Assert.Equal(1000, fill.Size.X);
    }

    [Fact]
    public void Setting_the_world_position_of_a_rectangle_moves_its_anchored_position()
    {
        using var w = new EngineWorld();
        var parent = (RectTransform)GameObject.CreateUI("p").transform;
        parent.localPosition = new Vector3(50, 0, 0);
        var r = (RectTransform)GameObject.CreateUI("r", parent).transform;
        r.position = new Vector3(80, 10, 0);
        // The parent's offset is subtracted: 80 - 50 = 30 across, and 10 - 0 = 10 up.
        Assert.Equal(new Vector2(30, 10), r.anchoredPosition);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        using var w = new EngineWorld();
        var p = new GameObject("p");
        var a = new GameObject("a", p.transform);
        var b = new GameObject("b", p.transform);
        a.transform.SetAsLastSibling();
        // With two children the last index is 1, so b has moved to 0.
        Assert.Equal(1, a.transform.GetSiblingIndex());
        a.transform.SetSiblingIndex(0);
        Assert.Same(a.transform, p.transform.GetChild(0));
        Assert.Same(b.transform, p.transform.GetChild(1));
    }
}
