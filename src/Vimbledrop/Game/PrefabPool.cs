using Vimbledrop.Data;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Game;

/// <summary>Holds the object templates of balls, effects and popups, as the scene sets them.</summary>
public sealed class PrefabPool : TXSingleton<PrefabPool>
{
    /// <summary>Effects by level: element L plays where two balls of level L merge (element 0 unused).</summary>
    public List<Template?> m_particles = new();
    /// <summary>The 11 balls: element i is level i + 1.</summary>
    public List<Template> m_fruits = new();
    public Template? m_hammer;
    public Template? m_musicPoint;
    public Template? m_musicParticle;
    public Template? m_popupLose;
    public Template? m_popupPause;
    public Template? m_popupSetting;
    public Template? m_popupMusic;
    public Template? m_popupReview;
    public Template? m_popupHammer;
    public Template? m_popupRanking;
    public Template? m_popupArchive;
    public Template? m_popupSkin;
}
