namespace Vimbledrop.Protocol;

/// <summary>Why a player name was refused.</summary>
public enum NameProblem
{
    None,
    Empty,
    /// <summary>More than <see cref="PlayerName.MaxClusters"/> characters as seen, or more than <see cref="PlayerName.MaxUnits"/> UTF-16 units.</summary>
    TooLong,
    /// <summary>A control, format or separator character (other than the space), or a broken surrogate pair.</summary>
    ForbiddenCharacter,
}
