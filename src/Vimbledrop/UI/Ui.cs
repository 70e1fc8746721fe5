/*
 * Builds UI objects in code, so scenes and popups can be put together without layout data. Each
 * builder that creates an object does so through Rect, which places it under a parent. Image and
 * Label add one component on top of that, and the panels, translated labels, buttons and drop-down
 * are composed from these pieces. They return the component a caller is likely to adjust further.
 * MakeButton is the last step for both kinds of button, giving them the same click sound and tag.
 */
using System.Numerics;
using Vimbledrop.Audio;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Localization;
using Vimbledrop.Engine.Physics;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.Look;

namespace Vimbledrop.UI;

/// <summary>Small builders for the scene code: rectangles, images, labels and buttons.</summary>
public static class Ui
{
    /// <summary>
    /// Anchor points as fractions of the parent, with y growing upward: 0 is the bottom edge and 1
    /// the top.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);


    /// <summary>
    /// The position is the offset from the anchor point to the pivot, which is the rectangle's own
    /// centre unless given. Anchored to Bottom, a rectangle 76 high at y 268 therefore has its
    /// lower edge at 230 (268 - 38).
    /// </summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = (RectTransform)go.transform;
        // Both anchors share one point, so sizeDelta is the rectangle's full size and does not
        // depend on the parent's.
        rt.anchorMin = rt.anchorMax = anchor ?? Center;
        rt.pivot = pivot ?? Center;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Starts as an empty rectangle at the parent's centre; the Stretch() called on it is the
    /// RectTransform's own method, not this one again.
    /// </summary>
    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// Raycasts are off unless asked for, so a decoration does not catch a press meant for the
    /// control around it. A null sprite leaves the image's sprite unset, which Panel and Shadow use
    /// to load theirs with a border.
    /// </summary>
    public static Image Image(string name, Transform parent, string? sprite, Vector2 pos, Vector2 size, Color? color = null, bool raycast = false)
    {
        var rt = Rect(name, parent, pos, size);
        var img = rt.gameObject.AddComponent<Image>();
        if (sprite is not null) img.sprite = Sprite.Load(sprite);
        img.color = color ?? Color.White;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>A nine-sliced rounded panel (tintable).</summary>
    public static Image Panel(string name, Transform parent, Vector2 pos, Vector2 size, Color color, string sprite = "panel", float border = 40, float scale = 1f)
    {
        var img = Image(name, parent, null, pos, size, color);
        img.sprite = Sprite.Load(sprite, new Vector4(border));
        img.type = Engine.UI.Image.ImageType.Sliced;
        // The inverse of scale: 0.6 gives a multiplier of about 1.67, which draws the corners
        // smaller while the panel keeps its size. A scale of zero would give infinity.
        img.pixelsPerUnitMultiplier = 1f / scale;
        return img;
    }

    /// <summary>A soft shadow under a panel of the given size.</summary>
    public static Image Shadow(Transform parent, Vector2 pos, Vector2 size, float alpha = 0.35f)
    {
        // Grown by 18 units on each side and lowered by 8, so it shows 26 units below the panel
        // but only 10 above.
        var img = Image("Shadow", parent, null, pos + new Vector2(0, -8), size + new Vector2(36, 36), Palette.PanelShadow with { a = alpha });
        img.sprite = Sprite.Load("panel_shadow", new Vector4(56));
        img.type = Engine.UI.Image.ImageType.Sliced;
        return img;
    }

    /// <summary>
    /// Returns the Text so callers can go on to set what has no parameter here, such as an outline
    /// or shrinking to fit.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, Vector2 pos, Vector2 size, float fontSize, Color? color = null,
        bool bold = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Rect(name, parent, pos, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color ?? Color.White;
        t.bold = bold;
        t.alignment = align;
        return t;
    }

    /// <summary>A label that shows a term in the current language and follows language changes.</summary>
    public static Text Localized(string name, Transform parent, string term, Vector2 pos, Vector2 size, float fontSize, Color? color = null,
        bool bold = true, TextAnchor align = TextAnchor.MiddleCenter, params object?[] args)
    {
        // Created empty; Set supplies the term and its arguments. A call without arguments binds
        // to the other overload, because C# prefers a method that fits without expanding params.
        var t = Label(name, parent, "", pos, size, fontSize, color, bold, align);
        t.gameObject.AddComponent<LocalizedText>(l => { l.target = t; l.Set(term, args); });
        return t;
    }

    /// <summary>A label that shows a term of the term tables in the current language, and follows language changes.</summary>
    public static Text Localized(string name, Transform parent, string term, Vector2 pos, Vector2 size, float fontSize, Color? color = null,
        bool bold = true, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // Translated at once so the label has its text from the start; the component keeps the
        // term for later language changes.
        var t = Label(name, parent, Engine.Localization.Localization.GetTranslation(term), pos, size, fontSize, color, bold, align);
        t.gameObject.AddComponent<Engine.Localization.LocalizedText>(l => { l.target = t; l.term = term; });
        return t;
    }

    /// <summary>A round candy button with an icon (tagged "Button"); a press on it never starts an aim.</summary>
    public static Button IconButton(string name, Transform parent, Vector2 pos, float size, string icon, Color color, Action? onClick = null, Vector2? anchor = null)
    {
        var rt = Rect(name, parent, pos, new Vector2(size, size), anchor);
        var go = rt.gameObject;
        var bg = go.AddComponent<Image>();
        bg.sprite = Sprite.Load("button", new Vector4(40));
        bg.type = Engine.UI.Image.ImageType.Sliced;
        // Grows as the button shrinks, so the corners stay in proportion: 0.9 at size 128, 1.8 at
        // size 64.
        bg.pixelsPerUnitMultiplier = 128f / size * 0.9f;
        bg.color = color;
        bg.raycastTarget = true;
        // The icon is no raycast target, so a press on it lands on the background, which shares
        // its object with the Button.
        var ic = Image("Icon", rt, icon, new Vector2(0, 3), new Vector2(size * 0.56f, size * 0.56f));
        ic.preserveAspect = true;
        return MakeButton(go, onClick);
    }

    /// <summary>A candy button with a translated label (and an optional icon before it).</summary>
    public static Button TextButton(string name, Transform parent, Vector2 pos, Vector2 size, Color color, string term, string? icon = null)
    {
        var rt = Rect(name, parent, pos, size);
        var go = rt.gameObject;
        var bg = go.AddComponent<Image>();
        bg.sprite = Sprite.Load("button", new Vector4(40));
        bg.type = Engine.UI.Image.ImageType.Sliced;
        // The floor of 0.6 takes effect above a height of 192: a height of 96 gives 1.2, while 240
        // would give 0.48 and is raised.
        bg.pixelsPerUnitMultiplier = Math.Max(0.6f, 128f / size.Y * 0.9f);
        bg.color = color;
        bg.raycastTarget = true;
        float iconSize = size.Y * 0.5f;
        // With an icon the label moves right to make room: at a height of 100 the icon is 50 wide
        // and the shift is 22.5.
        float labelX = icon is null ? 0 : iconSize * 0.45f;
        // Label and icon in the colour that reads best on the button (4.5:1 at least).
        var ink = Palette.LabelOn(color);
        if (icon is not null)
        {
            // Placed from the left edge by the height, not the width: on a 400 by 100 button its
            // centre is at -145, 55 units in from the edge.
            var ic = Image("Icon", rt, icon, new Vector2(-size.X / 2 + size.Y * 0.55f, 3), new Vector2(iconSize, iconSize), ink);
            ic.preserveAspect = true;
        }
        // Never below 32 units: 14 px in a window 720 pixels tall, a popup shrunk to fit included.
        var label = Localized("Label", rt, term, new Vector2(labelX, 3), new Vector2(size.X - (icon is null ? 40 : size.Y * 1.1f), MathF.Max(size.Y * 0.6f, 40)),
            MathF.Max(size.Y * 0.38f, 32), ink);
        // Only white ink gets the outline; any other ink is drawn without one.
        if (ink == Color.White)
        {
            label.outlineColor = Palette.ButtonLabelOutline;
            label.outlineWidth = 2;
        }
        // No handler is attached here, so the caller adds its own to onClick.
        return MakeButton(go);
    }

    /// <summary>A drop-down list in the panel style.</summary>
    public static Dropdown Dropdown(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var bg = Panel(name, parent, pos, size, Color.White);
        // Panel leaves raycasts off, and the box must catch the press that opens the list.
        bg.raycastTarget = true;
        // Narrower by 60 and moved 16 left to leave room for the arrow: at a width of 300 the
        // caption ends at 104 and the arrow is centred at 120.
        var caption = Label("Caption", bg.transform, "", new Vector2(-16, 0), new Vector2(size.X - 60, size.Y * 0.8f), size.Y * 0.45f, Palette.Ink);
        var arrow = Image("Arrow", bg.transform, "icon_chevron_down", new Vector2(size.X / 2 - 30, -2), new Vector2(size.Y * 0.42f, size.Y * 0.42f), Palette.Ink with { a = 0.7f });
        arrow.preserveAspect = true;
        return bg.gameObject.AddComponent<Dropdown>(d =>
        {
            d.captionText = caption;
            d.listSprite = Sprite.Load("panel", new Vector4(40));
            d.listColor = Color.White;
            d.itemTextColor = Palette.Ink;
            // Rows take the height and font size of the closed box, so a taller drop-down also
            // gets taller rows.
            d.itemHeight = size.Y;
            d.fontSize = size.Y * 0.45f;
        });
    }

    /// <summary>
    /// Turns an existing object into a button. The object needs a raycast target of its own, which
    /// both button builders set on the background first. handlerName is only passed along with
    /// onClick and is ignored without it.
    /// </summary>
    public static Button MakeButton(GameObject go, Action? onClick = null, string? handlerName = null)
    {
        var button = go.AddComponent<Button>();
        if (onClick is not null) button.onClick.AddListener(onClick, handlerName);
        go.AddComponent<ButtonClickSound>();
        go.tag = "Button";
        return button;
    }
}
