using Vimbledrop.Data;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Game;

/// <summary>
/// Holds the object templates of balls, effects and popups, as the scene sets them. The popups come
/// from the popup registry (one slot each, named as its template); the named properties are the
/// slots the play field, the title and the popups open by name.
/// </summary>
public sealed class PrefabPool : TXSingleton<PrefabPool>
{
    /// <summary>Effects by level: element L plays where two balls of level L merge (element 0 unused).</summary>
    public List<Template?> m_particles = new();
    /// <summary>The 11 balls: element i is level i + 1.</summary>
    public List<Template> m_fruits = new();
    public Template? m_hammer;
    public Template? m_musicPoint;
    public Template? m_musicParticle;

    /// <summary>A popup's place in the pool: its name, its template (null: not in this build) and when it is built ahead.</summary>
    public sealed class PopupSlot(string name, Template? template, PopupWarmUp warmUp)
    {
        public string Name { get; } = name;
        public Template? Template { get; internal set; } = template;
        public PopupWarmUp WarmUp { get; } = warmUp;
    }

    private readonly List<PopupSlot> _popups = new();

    /// <summary>Every popup slot, in the registry's order.</summary>
    public IReadOnlyList<PopupSlot> Popups => _popups;

    /// <summary>Puts a popup's template into the pool under its own name (replacing one of that name).</summary>
    public void AddPopup(Template template, PopupWarmUp warmUp)
    {
        int i = _popups.FindIndex(s => s.Name == template.Name);
        var slot = new PopupSlot(template.Name, template, warmUp);
        if (i >= 0) _popups[i] = slot;
        else _popups.Add(slot);
    }

    /// <summary>The template of the popup named <paramref name="name"/>; null when this build has none.</summary>
    public Template? Popup(string name) => _popups.Find(s => s.Name == name)?.Template;

    private void SetPopup(string name, Template? template)
    {
        var slot = _popups.Find(s => s.Name == name);
        if (slot != null) slot.Template = template;
        else _popups.Add(new PopupSlot(name, template, PopupWarmUp.None));
    }

    public Template? m_popupLose { get => Popup("PopupLose"); set => SetPopup("PopupLose", value); }
    public Template? m_popupPause { get => Popup("PopupPause"); set => SetPopup("PopupPause", value); }
    public Template? m_popupSetting { get => Popup("PopupSetting"); set => SetPopup("PopupSetting", value); }
    public Template? m_popupMusic { get => Popup("PopupMusic"); set => SetPopup("PopupMusic", value); }
    public Template? m_popupReview { get => Popup("PopupReview"); set => SetPopup("PopupReview", value); }
    public Template? m_popupHammer { get => Popup("PopupHammer"); set => SetPopup("PopupHammer", value); }
    public Template? m_popupRanking { get => Popup("PopupRanking"); set => SetPopup("PopupRanking", value); }
    public Template? m_popupArchive { get => Popup("PopupArchive"); set => SetPopup("PopupArchive", value); }
    public Template? m_popupSkin { get => Popup("PopupSkin"); set => SetPopup("PopupSkin", value); }
}
