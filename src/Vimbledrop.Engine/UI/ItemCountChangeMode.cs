namespace Vimbledrop.Engine.UI;

/// <summary>How the number of items of a recycling list changed.</summary>
public enum ItemCountChangeMode { Reset, Insert, Remove }
