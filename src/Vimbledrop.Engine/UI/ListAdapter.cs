using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Tweening;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// A vertical recycling list. Only the rows that intersect the viewport exist as active objects;
/// rows that scroll out wait in a small recycle bin and are bound again to the items that scroll
/// in, so a list of thousands of items costs what a list of a screenful does. Rows start at
/// <see cref="ListParams.DefaultItemSize"/> and may be measured once more (the measuring pass).
/// It scrolls by dragging, fling, mouse wheel, keys (while <see cref="KeyboardEnabled"/> says so),
/// smooth scrolling to an item and the normalised position (1 is the top, 0 the bottom).
/// </summary>
public abstract class ListAdapter<TParams, TViewsHolder> : Component, IItemCountReceiver
    where TParams : ListParams, new()
    where TViewsHolder : ItemViewsHolder
{
    /// <summary>A press that moves this far (window pixels) becomes a drag of the list.</summary>
    public const float DragThreshold = 6f;
    /// <summary>Share of the fling speed left after one second.</summary>
    public const float DecelerationRate = 0.135f;
    /// <summary>Rows kept hidden for reuse beyond those in view.</summary>
    public const int RecycleBinCapacity = 2;
    public const float KeyScrollDuration = 0.15f;

    private readonly List<float> _sizes = new();
    private double[] _starts = { 0 };
    private bool _layoutDirty = true;
    private readonly List<TViewsHolder> _visible = new();
    private readonly List<TViewsHolder> _bin = new();
    private float _offset, _velocity;
    private double _lastNormalized = double.NaN;
    private bool _pressInside, _dragging;
    private float _pressY, _pressOffset;
    private bool _animating;
    private float _animFrom, _animTo, _animTime, _animDuration;
    private Action? _animDone;
    private bool _twinPass;
    private Vector2 _viewportSize;

    public TParams Parameters { get; set; } = new();

    /// <summary>Set once the start step has run: the list shows rows and takes input.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Whether the list answers Up/Down, Page Up/Page Down and Home/End now (say, while its popup is topmost).</summary>
    public Func<bool>? KeyboardEnabled { get; set; }

    /// <summary>Raised with the new normalised position whenever the list moves or its length changes.</summary>
    public event Action<double>? ScrollPositionChanged;

    /// <summary>The rows in view, in item order.</summary>
    public IReadOnlyList<TViewsHolder> VisibleItems => _visible;
    public int VisibleItemsCount => _visible.Count;
    /// <summary>Row objects that exist now: those in view and those in the recycle bin.</summary>
    public int CreatedItemsCount => _visible.Count + _bin.Count;
    public int GetItemsCount() => _sizes.Count;
    public float Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;
    public bool IsAnimating => _animating;
    /// <summary>How far the content is scrolled, canvas units from the top.</summary>
    public float ContentOffset => _offset;
    public float ViewportHeight => Parameters.Viewport?.rect.height ?? 0;
    public float ContentHeight { get { EnsureLayout(); return (float)_starts[^1]; } }
    public float MaxOffset => Math.Max(0, ContentHeight - ViewportHeight);
    public float GetItemSize(int index) => _sizes[index];

    protected abstract TViewsHolder CreateViewsHolder(int itemIndex);

    /// <summary>Binds a row to the item at its <see cref="ItemViewsHolder.ItemIndex"/>: on creation and on every reuse.</summary>
    protected abstract void UpdateViewsHolder(TViewsHolder newOrRecycled);

    /// <summary>A row leaves the view (to the recycle bin, or to be destroyed).</summary>
    protected virtual void OnBeforeRecycleOrDisableViewsHolder(TViewsHolder inRecycleBinOrVisible, int newItemIndex) { }

    /// <summary>A row was measured in the measuring pass; its new size is already in place.</summary>
    protected virtual void OnItemHeightChangedPreTwinPass(TViewsHolder viewsHolder) { }

    /// <summary>The viewport changed size (the window did).</summary>
    protected virtual void OnScrollViewSizeChanged() { }

    /// <summary>Asks for a measuring pass over the rows marked for rebuild, after the current binding.</summary>
    protected void ScheduleComputeVisibilityTwinPass() => _twinPass = true;

    protected internal override void Start()
    {
        var p = Parameters;
        if (p.ItemPrefab is null || p.Content is null || p.Viewport is null)
        {
            Log.Error($"{gameObject.name}: a list needs a row template, a content panel and a viewport");
            return;
        }
        var vp = p.Viewport.gameObject;
        if (vp.GetComponent<RectMask2D>() is null) vp.AddComponent<RectMask2D>();
        // The viewport must take pointer hits for drags and the wheel to find the list.
        if (vp.GetComponent<Graphic>() is null) vp.AddComponent<Image>(i => i.color = Color.Clear);
        var c = p.Content;
        c.anchorMin = new Vector2(0, 1);
        c.anchorMax = new Vector2(1, 1);
        c.pivot = new Vector2(0.5f, 1);
        _viewportSize = p.Viewport.rect.size;
        IsInitialized = true;
        ApplyOffset(_offset, force: true);
    }

    public virtual void ChangeItemsCount(ItemCountChangeMode mode, int itemsCount, int indexIfInsertingOrRemoving = -1,
        bool contentPanelEndEdgeStationary = false, bool keepVelocity = false)
    {
        var before = ContentHeight;
        var size = Math.Max(1f, Parameters.DefaultItemSize);
        itemsCount = Math.Max(0, itemsCount);
        switch (mode)
        {
            case ItemCountChangeMode.Reset:
                _sizes.Clear();
                for (int i = 0; i < itemsCount; i++) _sizes.Add(size);
                break;
            case ItemCountChangeMode.Insert:
                var at = Math.Clamp(indexIfInsertingOrRemoving, 0, _sizes.Count);
                _sizes.InsertRange(at, Enumerable.Repeat(size, itemsCount));
                break;
            case ItemCountChangeMode.Remove:
                var from = Math.Clamp(indexIfInsertingOrRemoving, 0, _sizes.Count);
                _sizes.RemoveRange(from, Math.Min(itemsCount, _sizes.Count - from));
                break;
        }
        _layoutDirty = true;
        if (!keepVelocity) _velocity = 0;
        // Every row in view is bound again: its position may now hold another item.
        for (int i = _visible.Count - 1; i >= 0; i--) Recycle(_visible[i]);
        _visible.Clear();
        TrimBin();
        var offset = _offset;
        if (contentPanelEndEdgeStationary) offset += ContentHeight - before;
        ApplyOffset(offset, force: true);
    }

    public void ResetItems(int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        ChangeItemsCount(ItemCountChangeMode.Reset, count, -1, contentPanelEndEdgeStationary, keepVelocity);

    public void InsertItems(int index, int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        ChangeItemsCount(ItemCountChangeMode.Insert, count, index, contentPanelEndEdgeStationary, keepVelocity);

    public void RemoveItems(int index, int count, bool contentPanelEndEdgeStationary = false, bool keepVelocity = false) =>
        ChangeItemsCount(ItemCountChangeMode.Remove, count, index, contentPanelEndEdgeStationary, keepVelocity);

    public TViewsHolder? GetItemViewsHolderIfVisible(int itemIndex) => _visible.Find(v => v.ItemIndex == itemIndex);

    public double GetNormalizedPosition() => MaxOffset <= 0 ? 1.0 : 1.0 - _offset / MaxOffset;

    /// <summary>Jumps to a normalised position (1 the top, 0 the bottom); ends any fling or animation.</summary>
    public void SetNormalizedPosition(double normalized)
    {
        StopMotion();
        if (double.IsNaN(normalized)) return;
        ApplyOffset((float)((1.0 - Math.Clamp(normalized, 0, 1)) * MaxOffset));
    }

    /// <summary>The offset that puts the point at <paramref name="itemPivot"/> of an item at <paramref name="viewportOffset"/> of the viewport (both 0 top … 1 bottom).</summary>
    public float OffsetFor(int itemIndex, float viewportOffset, float itemPivot)
    {
        EnsureLayout();
        if (_sizes.Count == 0) return 0;
        var i = Math.Clamp(itemIndex, 0, _sizes.Count - 1);
        var y = _starts[i] + itemPivot * _sizes[i] - viewportOffset * ViewportHeight;
        return Math.Clamp((float)y, 0, MaxOffset);
    }

    /// <summary>Jumps so the item sits as <see cref="OffsetFor"/> says.</summary>
    public void ScrollTo(int itemIndex, float viewportOffset = 0, float itemPivot = 0)
    {
        StopMotion();
        ApplyOffset(OffsetFor(itemIndex, viewportOffset, itemPivot));
    }

    /// <summary>
    /// Scrolls over <paramref name="duration"/> seconds so the item sits as <see cref="OffsetFor"/> says.
    /// Refused (false) before the list is initialised, when it is empty, or while another scroll
    /// animation runs unless <paramref name="overrideCurrentScrollingAnimation"/>.
    /// </summary>
    public bool SmoothScrollTo(int itemIndex, float duration, float normalizedOffsetFromViewportStart = 0, float normalizedPositionOfItemPivotToUse = 0,
        Action? onDone = null, bool overrideCurrentScrollingAnimation = false)
    {
        if (!IsInitialized || _sizes.Count == 0) return false;
        if (_animating && !overrideCurrentScrollingAnimation) return false;
        Animate(OffsetFor(itemIndex, normalizedOffsetFromViewportStart, normalizedPositionOfItemPivotToUse), duration, onDone);
        return true;
    }

    private void Animate(float target, float duration, Action? onDone)
    {
        _velocity = 0;
        _animating = true;
        _animFrom = _offset;
        _animTo = Math.Clamp(target, 0, MaxOffset);
        _animTime = 0;
        _animDuration = Math.Max(0, duration);
        _animDone = onDone;
        if (_animDuration == 0) StepAnimation(0);
    }

    private void ScrollBy(float delta)
    {
        var from = _animating ? _animTo : _offset;
        Animate(from + delta, KeyScrollDuration, null);
    }

    private void StopMotion()
    {
        _velocity = 0;
        _animating = false;
        _animDone = null;
    }

    protected internal override void Update()
    {
        if (!IsInitialized) return;
        var dt = Time.unscaledDeltaTime;
        var input = Input.Input.System;
        bool captured = Input.Input.IsCaptured;
        var vp = Parameters.Viewport!;
        var size = vp.rect.size;
        if (size != _viewportSize)
        {
            _viewportSize = size;
            OnScrollViewSizeChanged();
            ApplyOffset(_offset, force: true);
        }

        if (!captured && input.PointerPressed && PointerOverViewport(input.PointerPosition))
        {
            _pressInside = true;
            _dragging = false;
            _pressY = input.PointerPosition.Y;
            _pressOffset = _offset;
            StopMotion();
        }
        if (_pressInside)
        {
            if (!input.PointerHeld)
            {
                // Let go: a drag leaves its speed to the fling.
                _pressInside = false;
                _dragging = false;
            }
            else
            {
                var dy = _pressY - input.PointerPosition.Y;
                if (!_dragging && MathF.Abs(dy) >= DragThreshold)
                {
                    _dragging = true;
                    _pressY = input.PointerPosition.Y;
                    _pressOffset = _offset;
                    dy = 0;
                }
                if (_dragging)
                {
                    var before = _offset;
                    ApplyOffset(_pressOffset + dy / PixelsPerUnit(vp));
                    if (dt > 0) _velocity += ((_offset - before) / dt - _velocity) * 0.6f;
                }
            }
        }

        if (!captured && input.WheelDelta != 0 && PointerOverViewport(input.PointerPosition))
            ScrollBy(-input.WheelDelta * Parameters.WheelStep);

        if (!captured && KeyboardEnabled?.Invoke() == true)
        {
            var step = Parameters.DefaultItemSize * Parameters.KeyStepItems;
            if (input.GetKeyDown(Input.Key.Up)) ScrollBy(-step);
            if (input.GetKeyDown(Input.Key.Down)) ScrollBy(step);
            if (input.GetKeyDown(Input.Key.PageUp)) ScrollBy(-ViewportHeight);
            if (input.GetKeyDown(Input.Key.PageDown)) ScrollBy(ViewportHeight);
            if (input.GetKeyDown(Input.Key.Home)) Animate(0, KeyScrollDuration * 2, null);
            if (input.GetKeyDown(Input.Key.End)) Animate(MaxOffset, KeyScrollDuration * 2, null);
        }

        if (_animating) StepAnimation(dt);
        else if (!_dragging && _velocity != 0 && dt > 0)
        {
            var before = _offset;
            ApplyOffset(_offset + _velocity * dt);
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(_velocity) < 1f || _offset == before) _velocity = 0;
        }
    }

    private void StepAnimation(float dt)
    {
        _animTime += dt;
        var t = _animDuration <= 0 ? 1f : Math.Min(1f, _animTime / _animDuration);
        var e = EaseFunctions.Evaluate(Ease.InOutCubic, t);
        ApplyOffset(_animFrom + (_animTo - _animFrom) * e);
        if (t < 1f) return;
        _animating = false;
        var done = _animDone;
        _animDone = null;
        done?.Invoke();
    }

    private static float PixelsPerUnit(RectTransform vp)
    {
        var cam = vp.gameObject.GetComponentInParent<Canvas>()?.Camera;
        var ppu = (cam?.PixelsPerUnit ?? 1f) * MathF.Abs(vp.lossyScale.Y);
        return ppu > 0 ? ppu : 1f;
    }

    private static bool PointerOverViewport(Vector2 window, RectTransform vp)
    {
        if (!vp.gameObject.activeInHierarchy) return false;
        var hit = UIRenderer.RaycastTop(window);
        return hit is not null && hit.transform.IsChildOf(vp);
    }

    private bool PointerOverViewport(Vector2 window) => PointerOverViewport(window, Parameters.Viewport!);

    private void ApplyOffset(float offset, bool force = false)
    {
        var clamped = float.IsNaN(offset) ? 0 : Math.Clamp(offset, 0, MaxOffset);
        var moved = clamped != _offset;
        _offset = clamped;
        if (!IsInitialized) return;
        if (moved || force) RefreshVisibility();
        var n = GetNormalizedPosition();
        if (n != _lastNormalized)
        {
            _lastNormalized = n;
            ScrollPositionChanged?.Invoke(n);
        }
    }

    private void EnsureLayout()
    {
        if (!_layoutDirty) return;
        _layoutDirty = false;
        if (_starts.Length != _sizes.Count + 1) _starts = new double[_sizes.Count + 1];
        double y = 0;
        var gap = Parameters.ItemSpacing;
        for (int i = 0; i < _sizes.Count; i++)
        {
            _starts[i] = y;
            y += _sizes[i] + (i + 1 < _sizes.Count ? gap : 0);
        }
        _starts[_sizes.Count] = y;
    }

    private void RefreshVisibility()
    {
        EnsureLayout();
        var content = Parameters.Content!;
        var height = (float)_starts[^1];
        if (content.sizeDelta != new Vector2(0, height)) content.sizeDelta = new Vector2(0, height);
        if (content.anchoredPosition != new Vector2(0, _offset)) content.anchoredPosition = new Vector2(0, _offset);

        int count = _sizes.Count, first = 0, last = -1;
        if (count > 0)
        {
            first = FirstEndingAfter(_offset);
            last = Math.Max(first, LastStartingBefore(_offset + ViewportHeight));
        }
        for (int i = _visible.Count - 1; i >= 0; i--)
        {
            if (_visible[i].ItemIndex >= first && _visible[i].ItemIndex <= last) continue;
            Recycle(_visible[i]);
            _visible.RemoveAt(i);
        }
        if (last >= first)
        {
            if (_visible.Count == 0) for (int i = first; i <= last; i++) Show(i, _visible.Count);
            else
            {
                for (int i = _visible[0].ItemIndex - 1; i >= first; i--) Show(i, 0);
                for (int i = _visible[^1].ItemIndex + 1; i <= last; i++) Show(i, _visible.Count);
            }
        }
        TrimBin();
        foreach (var vh in _visible) Place(vh);
        if (_twinPass) MeasuringPass();
    }

    private void Show(int index, int at)
    {
        TViewsHolder vh;
        if (_bin.Count > 0)
        {
            vh = _bin[^1];
            _bin.RemoveAt(_bin.Count - 1);
        }
        else vh = CreateViewsHolder(index);
        vh.ItemIndex = index;
        _visible.Insert(at, vh);
        Place(vh);
        if (!vh.root.gameObject.activeSelf) vh.root.gameObject.SetActive(true);
        UpdateViewsHolder(vh);
    }

    private void Place(TViewsHolder vh)
    {
        var pos = new Vector2(0, -(float)_starts[vh.ItemIndex]);
        var size = new Vector2(0, _sizes[vh.ItemIndex]);
        if (vh.root.anchoredPosition != pos) vh.root.anchoredPosition = pos;
        if (vh.root.sizeDelta != size) vh.root.sizeDelta = size;
    }

    private void Recycle(TViewsHolder vh)
    {
        OnBeforeRecycleOrDisableViewsHolder(vh, -1);
        vh.ItemIndex = -1;
        if (!vh.root.IsDestroyed) vh.root.gameObject.SetActive(false);
        _bin.Add(vh);
    }

    private void TrimBin()
    {
        while (_bin.Count > RecycleBinCapacity)
        {
            var vh = _bin[^1];
            _bin.RemoveAt(_bin.Count - 1);
            Destroy(vh.root.gameObject);
        }
    }

    // Rows marked for rebuild report their height; sizes change and the list lays out again.
    private void MeasuringPass()
    {
        _twinPass = false;
        bool changed = false;
        foreach (var vh in _visible.ToArray())
        {
            if (!vh.IsMarkedForRebuild) continue;
            var h = Math.Max(1f, vh.MeasureHeight());
            if (h != _sizes[vh.ItemIndex]) { _sizes[vh.ItemIndex] = h; changed = true; }
            OnItemHeightChangedPreTwinPass(vh);
            vh.UnmarkForRebuild();
        }
        if (!changed) return;
        _layoutDirty = true;
        _offset = Math.Clamp(_offset, 0, MaxOffset);
        RefreshVisibility();
    }

    private int FirstEndingAfter(float y)
    {
        int lo = 0, hi = _sizes.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_starts[mid] + _sizes[mid] > y) hi = mid; else lo = mid + 1;
        }
        return lo;
    }

    private int LastStartingBefore(float y)
    {
        int lo = 0, hi = _sizes.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_starts[mid] < y) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}
