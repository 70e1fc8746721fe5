using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.UI;
using Vimbledrop.Game;
using Vimbledrop.Scenes;
using Vimbledrop.Tests.Support;
using Vimbledrop.Look;

namespace Vimbledrop.Tests.Game.UI;

public class ButtonLabelContrastTests
{
    [Theory]
    [InlineData("#6FD66A")]
    [InlineData("#C9BEC2")]
    [InlineData("#5B8DEF")]
    [InlineData("#3D2330")]
    public void The_label_colour_reads_at_four_and_a_half_to_one_on_its_button(string button)
    {
        var bg = Color.FromHex(button);
        Assert.True(Palette.Contrast(Palette.LabelOn(bg), bg) >= 4.5f);
    }

    [Fact]
    public void Every_labelled_button_of_every_popup_reads_at_four_and_a_half_to_one()
    {
        using var w = new GameWorld();
        var pool = PrefabPool.Instance;
        var templates = pool.Popups.Where(s => s.Template is not null).Select(s => (s.Name, t: s.Template)).ToList();
        Assert.Contains(templates, t => t.Name == "PopupHammer");
        var checkedLabels = 0;
        foreach (var (name, template) in templates)
        {
            var popup = template!.Instantiate(w.Gm.m_parentPopup);
            foreach (var button in popup.GetComponentsInChildren<Button>(includeInactive: true))
            {
                if (button.GetComponent<Image>() is not { } bg) continue;
                foreach (var label in button.gameObject.GetComponentsInChildren<Text>(includeInactive: true))
                {
                    if (label.transform.parent != button.transform || string.IsNullOrEmpty(label.text)) continue;
                    var ratio = Palette.Contrast(label.color, bg.color);
                    Assert.True(ratio >= 4.5f, $"{name}/{button.gameObject.name}: '{label.text}' {ratio:0.0}:1");
                    checkedLabels++;
                }
            }
            EngineObject.Destroy(popup);
            w.Frames(1);
        }
        Assert.NotEqual(0, checkedLabels);
    }
}
