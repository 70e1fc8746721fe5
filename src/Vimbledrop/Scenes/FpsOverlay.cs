using System.Numerics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;
using Vimbledrop.UI;

namespace Vimbledrop.Scenes;

/// <summary>The frame-rate overlay: a canvas in window pixels above every other, its label at the lower left.</summary>
public static class FpsOverlay
{
    public static FPSToggle Build(Camera cam)
    {
        var root = GameObject.CreateUI("FpsOverlay");
        root.AddComponent<Canvas>(c => { c.worldCamera = cam; c.sortingOrder = 1000; });
        var shown = Ui.Rect("Fps", root.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var label = Ui.Label("Label", shown, "", Vector2.Zero, new Vector2(540, 20), 19, FPSDisplay.Yellow, align: TextAnchor.LowerLeft);
        label.rectTransform.anchorMin = label.rectTransform.anchorMax = label.rectTransform.pivot = Vector2.Zero;
        label.outlineColor = new Color(0, 0, 0, 0.75f);
        label.outlineWidth = 2;
        label.raycastTarget = false;
        // A developer's line in window pixels: below the readability floor of the game's own texts.
        label.minFontSize = 10;
        var display = shown.gameObject.AddComponent<FPSDisplay>(d => d.label = label);
        return root.AddComponent<FPSToggle>(t => t.display = display);
    }
}
