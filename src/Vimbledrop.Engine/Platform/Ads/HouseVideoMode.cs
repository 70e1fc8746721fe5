namespace Vimbledrop.Engine.Platform.Ads;

/// <summary>How the house video behaves: videos load and play, the provider is off (never ready), or every load fails.</summary>
public enum HouseVideoMode { On, Off, Fail }
