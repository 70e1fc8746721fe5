/*
 * Tests the list adapter on a bare canvas of known size, so that scroll offsets can be worked out
 * by hand. ListWorld builds the camera, canvas, viewport and row template, and counts two things
 * apart: rows created and rows filled. A test calls Start, which hands over the data and runs
 * frames, then scrolls, edits or sends input and reads the offset and the rows in view. Offsets
 * are in canvas units from the top, while the normalised position is 1 at the top and 0 at the
 * bottom.
 */
using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Tests.Support;
using Vimbledrop.UI;

namespace Vimbledrop.Tests.Game.UI;

/// <summary>The game's list adapter over the engine's recycling list, on a bare canvas.</summary>
public class CustomListAdapterTests
{
    /// <summary>
    /// Exactly five rows fit the viewport; at an offset between two rows, six are partly in view.
    /// </summary>
    private const float Row = 100, ViewHeight = 500;

    /// <summary>A 600×500 list in the middle of a 900×1600 canvas; rows are 100 high with a label.</summary>
    private sealed class ListWorld : IDisposable
    {
        public EngineWorld World { get; } = new(540, 960);
        public Camera Cam { get; }
        public CustomListAdapter List { get; }
        public RectTransform Viewport { get; }
        /// <summary>
        /// Gets one entry each time a row is bound to data, so a recycled row adds to it again.
        /// </summary>
        public List<int> Filled { get; } = new();
        /// <summary>
        /// Counts runs of the template, which means new row objects; recycling a row leaves it
        /// unchanged.
        /// </summary>
        public int RowsMade;

        public ListWorld(bool fitter = false, float fitterPadding = 0)
        {
            Cam = new GameObject("cam").AddComponent<Camera>();
            // Half the view height: 1600 units over 960 window pixels give 0.6 pixels per unit,
            // and 540 pixels of width give 900 units.
            Cam.orthographicSize = 800;
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>(c => c.worldCamera = Cam);
            canvas.AddComponent<CanvasScaler>();
            var box = GameObject.CreateUI("box", canvas.transform);
            ((RectTransform)box.transform).sizeDelta = new Vector2(600, ViewHeight);
            Viewport = (RectTransform)GameObject.CreateUI("viewport", box.transform).transform;
            Viewport.Stretch();
            var content = (RectTransform)GameObject.CreateUI("content", Viewport).transform;
            var prefab = new Template("Row", go =>
            {
                RowsMade++;
                var rt = (RectTransform)go.transform;
                // The width of 0 is only the size before layout; the height matches
                // DefaultItemSize, so an unmeasured row already has its assumed size.
                rt.sizeDelta = new Vector2(0, Row);
                go.AddComponent<Image>();
                var label = GameObject.CreateUI("Label", rt);
                var lrt = (RectTransform)label.transform;
                lrt.sizeDelta = new Vector2(200, 150);
                label.AddComponent<Text>();
                // The fitter starts disabled; a row is expected to have it disabled after
                // measuring too.
                if (fitter) go.AddComponent<ContentSizeFitter>(f => { f.padding = fitterPadding; f.enabled = false; });
            });
            List = box.AddComponent<CustomListAdapter>(a => a.Parameters = new ListParams
            {
                ItemPrefab = prefab,
                Content = content,
                Viewport = Viewport,
                DefaultItemSize = Row,
            });
            // Subscribed before any data is given, so the first fill is recorded as well. The
            // number passed in is the model's index, not its place in the list: after an insert
            // the second row reads "row 100".
            List.actionUpdateList += (i, vh) =>
            {
                Filled.Add(i);
                vh.item.GetComponentInChildren<Text>()!.text = $"row {i}";
            };
        }

        /// <summary>
        /// Rows are ready to be checked only after a frame has run, hence at least one by default.
        /// A count of 0 gives an empty list.
        /// </summary>
        public void Start(int count, int frames = 1)
        {
            List.StartAdapter(Enumerable.Range(0, count).ToList());
            World.Frames(frames);
        }

        /// <summary>The data indexes of the rows in view, top first.</summary>
        public int[] Shown() => List.VisibleItems.Select(v => List.Data![v.ItemIndex].index).ToArray();

        public string[] Labels() => List.GetVisibleList().Select(g => g.GetComponentInChildren<Text>()!.text).ToArray();

        /// <summary>A window point for a point of the viewport (0,0 its centre).</summary>
        public Vector2 At(float x, float y) => Cam.WorldToWindow(Viewport.TransformPoint(new Vector2(x, y)));

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Three_items_show_three_rows_filled_once_each()
    {
        using var w = new ListWorld();
        w.Start(3);
        Assert.True(w.List.IsInitialized);
        Assert.Equal(new[] { 0, 1, 2 }, w.Filled);
        Assert.Equal(new[] { "row 0", "row 1", "row 2" }, w.Labels());
        // Idle frames must not bind the rows again.
        w.World.Frames(5);
        Assert.Equal(3, w.Filled.Count);
    }

    [Fact]
    public void An_empty_list_shows_no_rows_and_never_fills()
    {
        using var w = new ListWorld();
        w.Start(0, frames: 3);
        Assert.Empty(w.List.GetVisibleList());
        Assert.Empty(w.Filled);
        Assert.Equal(0, w.RowsMade);
        // With nothing to scroll, the position reads as the top.
        Assert.Equal(1.0, w.List.GetNormalizedPosition());
    }

    [Fact]
    public void A_long_list_keeps_only_the_rows_in_view_and_refills_recycled_ones()
    {
        using var w = new ListWorld();
        w.Start(1000);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, w.Shown());
        for (int i = 0; i < 60; i++)
        {
            // The half-row offset cuts a row at both edges, so six rows are partly in view. Each
            // step moves seven rows on, further than the viewport reaches, so no row stays in view
            // from one step to the next.
            w.List.ScrollTo(i * 7 + 3, 0, 0.5f);
            w.World.Frames(1);
            // Only what the viewport shows (at most six rows of 100 in 500) plus the recycle bin exist.
            Assert.InRange(w.List.CreatedItemsCount, 1, 6 + 2);
            var shown = w.Shown();
            // The rows in view must be consecutive, and their labels must belong to the new data
            // and not to what a recycled row showed before.
            Assert.Equal(Enumerable.Range(shown[0], shown.Length), shown);
            Assert.Equal(shown.Select(s => $"row {s}"), w.Labels());
        }
        Assert.InRange(w.RowsMade, 1, 8);
        // More than 60 fills from at most 8 row objects shows that rows are reused.
        Assert.True(w.Filled.Count > 60);
        w.List.SetNormalizedPosition(0);
        w.World.Frames(1);
        Assert.Equal(new[] { 995, 996, 997, 998, 999 }, w.Shown());
    }

    [Fact]
    public void Rows_are_clipped_to_the_viewport()
    {
        using var w = new ListWorld();
        w.Start(20);
        w.List.ScrollTo(0, 0, 0);
        w.World.Frames(1);
        // Row 5 starts right below the viewport: not shown, and nothing of the list takes a hit there.
        Assert.Null(w.List.GetItemViewsHolderIfVisible(5));
        // The point lies 290 below the viewport's centre, 40 past its lower edge at 250. Row 5
        // would cover it if rows were not clipped.
        var below = UIRenderer.RaycastTop(w.At(0, -ViewHeight / 2 - 40));
        Assert.True(below is null || !below.transform.IsChildOf(w.Viewport));
        Assert.NotNull(w.Viewport.gameObject.GetComponent<RectMask2D>());
    }

    public enum Op { Add, Remove, Set, Retrieve, Refresh }

    /// <summary>
    /// Each entry holds the whole list expected after the operation, starting from 0 to 5. Removing
    /// two items from position 1, for example, leaves 0, 3, 4, 5.
    /// </summary>
    public static TheoryData<Op, int[]> Operations => new()
    {
        { Op.Add, new[] { 0, 100, 101, 1, 2, 3, 4, 5 } },
        { Op.Remove, new[] { 0, 3, 4, 5 } },
        { Op.Set, new[] { 7, 8 } },
        { Op.Retrieve, new[] { 0, 1, 2, 3, 4, 5, 200 } },
        { Op.Refresh, new[] { 9, 8, 7, 6, 5, 4, 3, 2, 1 } },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_operation_changes_the_models_and_the_rows_shown(Op op, int[] expected)
    {
        using var w = new ListWorld();
        w.Start(6);
        MyListItemModel M(int i) => new() { index = i };
        switch (op)
        {
            case Op.Add: w.List.AddItemsAt(1, new[] { M(100), M(101) }); break;
            case Op.Remove: w.List.RemoveItemsFrom(1, 2); break;
            case Op.Set: w.List.SetItems(new[] { M(7), M(8) }); break;
            // This operation is a coroutine that appends to the list, so it needs the frames run
            // below to take effect.
            case Op.Retrieve: w.List.StartCoroutine(w.List.RetrieveDataAndUpdate(new List<MyListItemModel> { M(200) })); break;
            case Op.Refresh: w.List.RefreshAdapter(Enumerable.Range(1, 9).Reverse().ToList()); break;
        }
        w.World.Frames(2);
        Assert.Equal(expected, w.List.Data!.List.Select(m => m.index));
        // Five rows fit, so only the first five entries can be in view; Take also copes with the
        // shorter results.
        Assert.Equal(expected.Take(5), w.Shown());
        Assert.Equal(expected.Take(5).Select(i => $"row {i}"), w.Labels());
    }

    [Fact]
    public void Models_copy_what_they_are_given_and_all_wait_to_be_measured()
    {
        using var w = new ListWorld();
        // The flag is passed in as false on purpose: the list's own model must come out as true,
        // since a new row has not been measured whatever the caller says.
        w.List.StartAdapter(new List<MyListItemModel> { new() { index = 4, isMe = true, chatting = "hi", HasPendingVisualSizeChange = false } });
        var m = Assert.Single(w.List.Data!.List);
        Assert.Equal((4, true, "hi", true), (m.index, m.isMe, m.chatting, m.HasPendingVisualSizeChange));
        w.List.RefreshAdapter(new List<MyListItemModel> { new() { index = 5, chatting = "yo" } });
        // No frame has run since the refresh, so the data must be replaced at once.
        Assert.Equal((5, "yo"), (w.List.Data!.List[0].index, w.List.Data!.List[0].chatting));
    }

    [Fact]
    public void A_row_is_measured_once_and_later_bindings_skip_the_rebuild()
    {
        // The label reaches 150 below the row's top edge... with the fitter the row grows to fit it.
        using var w = new ListWorld(fitter: true, fitterPadding: 10);
        w.Start(30);
        var first = w.List.VisibleItems[0];
        // Measuring clears the flag on the models in view, and the fitter is disabled again
        // afterwards.
        Assert.All(w.List.Data!.List.Take(w.List.VisibleItemsCount), m => Assert.False(m.HasPendingVisualSizeChange));
        Assert.False(first.IsMarkedForRebuild);
        Assert.False(first.ContentSizeFitter!.enabled);
        var measured = w.List.GetItemSize(0);
        // The label is taller than the row, so a size still equal to the default would mean that
        // nothing was measured.
        Assert.NotEqual(Row, measured);
        Assert.True(w.List.Data!.List[29].HasPendingVisualSizeChange); // never in view yet
        // Scrolling away and back binds row 0 again, without measuring it again.
        w.List.SetNormalizedPosition(0);
        w.World.Frames(1);
        w.List.SetNormalizedPosition(1);
        w.World.Frames(1);
        // Row 0 was bound again on the way back; its stored size is kept and no new rebuild is
        // asked for.
        Assert.False(w.List.VisibleItems[0].IsMarkedForRebuild);
        Assert.Equal(measured, w.List.GetItemSize(0));
    }

    [Fact]
    public void Dragging_moves_the_list_and_a_fling_carries_on_after_letting_go()
    {
        using var w = new ListWorld();
        w.Start(1000);
        var input = w.World.Host.Input;
        var p = w.At(0, -150);
        input.PointerDown(p.X, p.Y);
        w.World.Frames(1);
        // Moves 12 window pixels per frame, 120 in all, so that the release has a speed to carry
        // on from.
        for (int i = 1; i <= 10; i++)
        {
            input.PointerMove(p.X, p.Y - i * 12);
            w.World.Frames(1);
        }
        Assert.True(w.List.IsDragging);
        var dragged = w.List.ContentOffset;
        // 120 window pixels at 0.6 pixels per unit, less the first few pixels that start the drag.
        Assert.InRange(dragged, 150, 200);
        input.PointerUp(p.X, p.Y - 120);
        w.World.Frames(1);
        // Taken one frame after the release, so any further movement comes from the fling and not
        // from the pointer.
        var atRelease = w.List.ContentOffset;
        w.World.Frames(30);
        Assert.True(w.List.ContentOffset > atRelease + 50, $"fling: {atRelease} → {w.List.ContentOffset}");
        w.World.Frames(400);
        // The speed must reach exactly zero, not just fade towards it.
        Assert.Equal(0f, w.List.Velocity);
    }

    [Fact]
    public void The_wheel_scrolls_only_with_the_pointer_over_the_list()
    {
        using var w = new ListWorld();
        w.Start(100);
        var input = w.World.Host.Input;
        // This is 500 above the viewport's centre, while its upper edge is at 250, so the pointer
        // is well outside the list but still in the window.
        var outside = w.At(0, ViewHeight);
        input.PointerMove(outside.X, outside.Y);
        input.Wheel(-2);
        // Waits as long as for the real scroll below, so a delayed reaction would show up too.
        w.World.Frames(30);
        Assert.Equal(0f, w.List.ContentOffset);
        var inside = w.At(0, 0);
        input.PointerMove(inside.X, inside.Y);
        input.Wheel(-2);
        w.World.Frames(30);
        // A negative turn moves down the list, one WheelStep for each notch; turning back by one
        // leaves a single step.
        Assert.Equal(2 * w.List.Parameters.WheelStep, w.List.ContentOffset, 1);
        input.Wheel(1);
        w.World.Frames(30);
        Assert.Equal(w.List.Parameters.WheelStep, w.List.ContentOffset, 1);
    }

    /// <summary>
    /// Offsets in canvas units after the keys. Fifty rows make 5000 units, so End stops at 5000 −
    /// 500 = 4500, and Up at the top stays at 0.
    /// </summary>
    public static TheoryData<Key[], float> KeyMoves => new()
    {
        { new[] { Key.Down }, Row },
        { new[] { Key.Down, Key.Down, Key.Up }, Row },
        { new[] { Key.PageDown }, ViewHeight },
        { new[] { Key.PageDown, Key.PageUp }, 0 },
        { new[] { Key.End }, 50 * Row - ViewHeight },
        { new[] { Key.End, Key.Home }, 0 },
        { new[] { Key.Up }, 0 },
    };

    [Theory]
    [MemberData(nameof(KeyMoves))]
    public void Keys_scroll_while_the_list_may_take_them(Key[] keys, float offset)
    {
        using var w = new ListWorld();
        w.Start(50);
        bool allowed = false;
        // The delegate reads the local variable, so setting allowed later switches the keys on.
        w.List.KeyboardEnabled = () => allowed;
        // End would move the list furthest, so an offset of 0 shows clearly that the key was
        // ignored.
        w.World.Host.Input.KeyPress(Key.End);
        w.World.Frames(40);
        Assert.Equal(0f, w.List.ContentOffset);
        allowed = true;
        foreach (var k in keys)
        {
            w.World.Host.Input.KeyPress(k);
            // Lets each key's movement finish before the next one is pressed.
            w.World.Frames(40);
        }
        Assert.Equal(offset, w.List.ContentOffset, 1);
    }

    [Fact]
    public void Smooth_scrolling_centres_an_item_and_leaves_a_running_one_alone()
    {
        using var w = new ListWorld();
        Assert.False(w.List.SmoothScrollTo(10, 1, 0.5f, 0.5f)); // not initialised yet
        w.Start(100);
        bool done = false;
        Assert.True(w.List.SmoothScrollTo(10, 1, 0.5f, 0.5f, () => done = true));
        // The first scroll is still under way after these frames, so the next request is refused
        // and the target stays item 10.
        w.World.Frames(20);
        Assert.False(w.List.SmoothScrollTo(80, 1, 0.5f, 0.5f));
        w.World.Frames(45);
        Assert.True(done);
        // Item 10's centre (1050 from the top) at the viewport's centre (250 down).
        Assert.Equal(800f, w.List.ContentOffset, 1);
        // At an offset of 800 the view covers 800 to 1300, which is exactly rows 8 to 12.
        Assert.Equal(new[] { 8, 9, 10, 11, 12 }, w.Shown());
        Assert.True(w.List.SmoothScrollTo(80, 0.5f, 0.5f, 0.5f));
        // The scroll to item 80 has only just begun; the override replaces it, so the list ends at
        // the top.
        Assert.True(w.List.SmoothScrollTo(0, 0.5f, 0, 0, overrideCurrentScrollingAnimation: true));
        w.World.Frames(40);
        Assert.Equal(0f, w.List.ContentOffset);
    }

    [Fact]
    public void The_normalised_position_follows_the_list_and_moves_it()
    {
        using var w = new ListWorld();
        var seen = new List<double>();
        // Subscribed before the start, so the position reported for the fresh list is recorded
        // too.
        w.List.ScrollPositionChanged += seen.Add;
        w.Start(25);
        Assert.Equal(1.0, seen.Last());
        w.List.SetNormalizedPosition(0.5);
        Assert.Equal(1000f, w.List.ContentOffset, 1); // half of 2500 − 500
        Assert.Equal(0.5, seen.Last(), 3);
        w.List.SetNormalizedPosition(0);
        Assert.Equal(0.0, seen.Last(), 3);
        // The offset and the event follow the call at once, but the rows in view are read after a
        // frame.
        w.World.Frames(1);
        Assert.Equal(24, w.Shown().Last());
    }

    [Fact]
    public void The_scrollbar_handle_follows_a_drag_along_its_track()
    {
        using var w = new ListWorld();
        w.Start(1);
        var track = (RectTransform)GameObject.CreateUI("track", w.Viewport.parent).transform;
        track.sizeDelta = new Vector2(20, 400);
        track.gameObject.AddComponent<Image>();
        var handle = (RectTransform)GameObject.CreateUI("handle", track).transform;
        handle.gameObject.AddComponent<Image>();
        var bar = track.gameObject.AddComponent<Scrollbar>(s => s.handleRect = handle);
        var values = new List<float>();
        bar.onValueChanged += values.Add;
        // The handle takes this share of the track: 0.25 of 400 gives the 100 checked below.
        bar.size = 0.25f;
        w.World.Frames(1);
        Assert.Equal(100f, handle.rect.height, 1);
        var input = w.World.Host.Input;
        // The track reaches 200 above its centre, so 150 is the middle of a 100-high handle at the
        // top end.
        var top = w.Cam.WorldToWindow(track.TransformPoint(new Vector2(0, 150)));
        input.PointerDown(top.X, top.Y);
        w.World.Frames(1);
        // The point is 60 past the track's lower end at −200, so the value has to stop at 0 and
        // not go below it.
        var bottom = w.Cam.WorldToWindow(track.TransformPoint(new Vector2(0, -260)));
        input.PointerMove(bottom.X, bottom.Y);
        w.World.Frames(1);
        Assert.Equal(0f, bar.value);
        input.PointerUp(bottom.X, bottom.Y);
        w.World.Frames(1);
        Assert.Equal(0f, values.Last());
        bar.size = float.PositiveInfinity; // an empty list: the handle fills the track
        // Sizes above 1 are limited to the whole track.
        Assert.Equal(1f, bar.size);
    }
}
