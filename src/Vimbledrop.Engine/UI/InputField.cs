using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Input;

namespace Vimbledrop.Engine.UI;

/// <summary>
/// A one-field text box: a click focuses it, typed characters go in, Backspace takes the last one
/// out, Enter or a click elsewhere ends the editing. Shows a placeholder while empty.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private static readonly HostLocal<InputField?> Focused = new();
    private static ref InputField? _focused => ref Focused.Ref;
    private float _blink;


    public Text? textComponent { get; set; }
    public Text? placeholder { get; set; }
    public int characterLimit { get; set; } = 500;
    public bool interactable { get; set; } = true;
    public string text { get; set; } = "";

    public bool isFocused => _focused == this;

    public event Action<string>? onValueChanged;

    /// <summary>Raised when typed or pasted text did not fit <see cref="characterLimit"/> and was cut.</summary>
    public event Action? onTextCut;

    public void OnPointerClick(PointerEventData e)
    {
        if (interactable) _focused = this;
    }

    public void Focus() => _focused = this;

    protected internal override void Update()
    {
        if (isFocused)
        {
            var input = Engine.Input.Input.System;
            bool changed = false;
            bool cut = false;
            foreach (var ch in input.TextTyped)
            {
                if (char.IsControl(ch)) continue;
                if (text.Length >= characterLimit) { cut = true; continue; }
                text += ch;
                changed = true;
            }
            // Ctrl+V: the clipboard's text, its control characters (line breaks, tabs) left out.
            if (input.GetKey(Key.Control) && input.GetKeyDown(Key.V)
                && Rendering.Graphics.Backend?.GetClipboardText() is { Length: > 0 } pasted)
            {
                var clean = new string(pasted.Where(c => !char.IsControl(c)).ToArray());
                var room = Math.Max(0, characterLimit - text.Length);
                if (clean.Length > room)
                {
                    // Cut at a whole character as seen, never inside a pair or a combining sequence.
                    clean = room == 0 ? "" : clean[..LastBoundaryWithin(clean, room)];
                    cut = true;
                }
                text += clean;
                changed |= clean.Length > 0;
            }
            if (cut) onTextCut?.Invoke();
            if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
            {
                text = text[..^1];
                if (text.Length > 0 && char.IsHighSurrogate(text[^1])) text = text[..^1];
                changed = true;
            }
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) _focused = null;
            else if (input.PointerPressed && EventSystem.PressedObject != gameObject) _focused = null;
            if (changed) onValueChanged?.Invoke(text);
        }
        _blink += Time.unscaledDeltaTime;
        if (textComponent != null)
            textComponent.text = text + (isFocused && (int)(_blink * 2) % 2 == 0 ? "|" : "");
        // Shown while empty, focused or not: the hint is most useful just as the player starts typing.
        if (placeholder != null) placeholder.gameObject.SetActive(text.Length == 0);
    }

    private static int LastBoundaryWithin(string s, int units)
    {
        int end = 0;
        while (end < s.Length)
        {
            int next = end + System.Globalization.StringInfo.GetNextTextElementLength(s, end);
            if (next > units) break;
            end = next;
        }
        return end;
    }

    protected internal override void OnDisable()
    {
        if (_focused == this) _focused = null;
    }
}
