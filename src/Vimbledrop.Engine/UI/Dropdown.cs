using System.Numerics;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// A drop-down list: shows the chosen option; a click opens the list below it, a click on an
/// option chooses it (and raises <see cref="onValueChanged"/>), a click elsewhere closes it.
/// </summary>
public sealed class Dropdown : Component, IPointerClickHandler
{
    private readonly List<string> _options = new();
    private int _value;
    private GameObject? _list;

    public Text? captionText { get; set; }
    /// <summary>Sprite and colours of the opened list.</summary>
    public Sprite? listSprite { get; set; }
    public Color listColor { get; set; } = Color.White;
    public Color itemTextColor { get; set; } = Color.Black;
    public float itemHeight { get; set; } = 64;
    public float fontSize { get; set; } = 30;

    /// <summary>The name a script clicks to open or close the list (<c>click OnClickDropdown</c>).</summary>
    public string handlerName { get; set; } = "OnClickDropdown";

    public event Action<int>? onValueChanged;

    public IReadOnlyList<string> options => _options;
    public bool IsOpen => _list != null;

    public void ClearOptions() { _options.Clear(); RefreshCaption(); }
    public void AddOption(string label) { _options.Add(label); RefreshCaption(); }

    /// <summary>The chosen index; setting it from code does not raise the event.</summary>
    public int value
    {
        get => _value;
        set { _value = value; RefreshCaption(); }
    }

    private void RefreshCaption()
    {
        if (captionText != null) captionText.text = _value >= 0 && _value < _options.Count ? _options[_value] : "";
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (_list != null) Hide(); else Show();
    }

    public void Show()
    {
        if (_list != null || transform is not RectTransform rt) return;
        var size = rt.Size;
        _list = GameObject.CreateUI("List", transform);
        var lrt = (RectTransform)_list.transform;
        lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 0);
        lrt.pivot = new Vector2(0.5f, 1);
        lrt.sizeDelta = new Vector2(size.X, itemHeight * _options.Count + 16);
        lrt.anchoredPosition = new Vector2(0, -6);
        var bg = _list.AddComponent<Image>();
        bg.sprite = listSprite;
        bg.type = listSprite is { border: var b } && b != Vector4.Zero ? Image.ImageType.Sliced : Image.ImageType.Simple;
        bg.color = listColor;
        for (int i = 0; i < _options.Count; i++)
        {
            int index = i;
            var item = GameObject.CreateUI($"Item{i}", lrt);
            var irt = (RectTransform)item.transform;
            irt.anchorMin = irt.anchorMax = new Vector2(0.5f, 1);
            irt.sizeDelta = new Vector2(size.X - 16, itemHeight);
            irt.anchoredPosition = new Vector2(0, -8 - itemHeight * (i + 0.5f));
            var hit = item.AddComponent<Image>();
            hit.color = i == _value ? new Color(0, 0, 0, 0.08f) : Color.Clear;
            var button = item.AddComponent<Button>();
            button.pressedScale = 0.97f;
            button.onClick.AddListener(() => Choose(index), $"Choose{i}");
            var label = GameObject.CreateUI("Label", irt);
            var lr = (RectTransform)label.transform;
            lr.Stretch();
            var t = label.AddComponent<Text>();
            t.text = _options[i];
            t.fontSize = fontSize;
            t.color = itemTextColor;
            t.bold = i == _value;
        }
    }

    public void Hide()
    {
        if (_list != null) Destroy(_list);
        _list = null;
    }

    /// <summary>Chooses an option as a click on it does.</summary>
    public void Choose(int index)
    {
        Hide();
        if (index < 0 || index >= _options.Count) return;
        _value = index;
        RefreshCaption();
        onValueChanged?.Invoke(index);
    }

    protected internal override void OnDisable() => Hide();
}
