using System.Numerics;

namespace Vimbledrop.Game;

/// <summary>
/// Hears what the player did to the play field, as the state machine took it: a replay's
/// recorder. Each call comes in the simulation step the input took effect (the host's
/// <see cref="Engine.Core.Time.frameCount"/>).
/// </summary>
public interface IPlayLog
{
    /// <summary>A game starts on the field: fresh (with its seed) or resumed from the saved board.</summary>
    void Began(GameManager gm, bool resumed);

    /// <summary>The game on the field is left (a new game, another scene, the end of the run).</summary>
    void Ended(GameManager gm);

    /// <summary>The player pressed in the box (picks the waiting ball up, or calls the next one in).</summary>
    void Pressed();

    /// <summary>The drop line moved to <paramref name="x"/> (whole canvas units, before the walls clamp it).</summary>
    void Aimed(int x);

    /// <summary>A popup came up while the ball was held: the ball stays on the line.</summary>
    void Cancelled();

    /// <summary>The ball was let go at drop line <paramref name="x"/>.</summary>
    void Dropped(float x);

    /// <summary>A revive was granted (the video was watched).</summary>
    void Revived();

    /// <summary>The hammer was brought down on the ball under <paramref name="canvas"/> (play-field canvas units).</summary>
    void Hammered(Vector2 canvas);

    /// <summary>The window lost or regained focus.</summary>
    void Focus(bool hasFocus);

    /// <summary>
    /// The board was saved as this step leaves it, or (<paramref name="lastWholeStep"/>: asked for
    /// between steps, as when the window is left or closed) as the last whole step left it.
    /// </summary>
    void Saved(bool lastWholeStep);

    /// <summary>The saved game was deleted (the game is over): nothing can resume from its saves.</summary>
    void SaveDeleted();

    /// <summary>The field was fitted to a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    void Resized(int width, int height);

    /// <summary>Whether a replay of <paramref name="which"/> is kept to be watched.</summary>
    bool CanWatch(WatchChoice which);

    /// <summary>Opens the kept replay of <paramref name="which"/> to be watched; false when none is kept.</summary>
    bool Watch(WatchChoice which);

    /// <summary>
    /// Opens a replay file fetched from the online service (a listed score) to be watched, kept
    /// among the few last watched; false when the bytes are no replay this game reads or it cannot open.
    /// </summary>
    bool WatchFetched(byte[] replayFile);
}

/// <summary>Which kept game to watch.</summary>
public enum WatchChoice
{
    /// <summary>The best game (the record book's "Watch your best game").</summary>
    BestGame,

    /// <summary>The game that just ended (the daily drop's result).</summary>
    LastGame,
}

/// <summary>Plays a recorded game into the play field in place of the player (a replay).</summary>
public interface ITurnSource
{
    /// <summary>The seed of the game the field starts.</summary>
    ulong Seed { get; }

    /// <summary>The revives the recorded game was allowed.</summary>
    int MaxRevives { get; }

    /// <summary>Applies the inputs recorded for this step, where the player's would take effect.</summary>
    void ApplyStep(GameManager gm);

    /// <summary>The step has ended: saves recorded at it are made now.</summary>
    void EndStep(GameManager gm);
}
