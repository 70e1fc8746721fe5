namespace Vimbledrop.Game;

/// <summary>A handler that takes a skin id.</summary>
public delegate void IntEventHandler(int value);
