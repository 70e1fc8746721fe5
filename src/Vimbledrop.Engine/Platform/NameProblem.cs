namespace Vimbledrop.Engine.Platform;

/// <summary>Why a typed player name was refused.</summary>
public enum NameProblem { None, Empty, TooLong, ControlCharacter }
