using Vimbledrop.Library;

namespace Vimbledrop.Replays;

/// <summary>The play field's recorder, handing each finished game to the data folder's library.</summary>
public static class ReplayRecording
{
    public static ReplayRecorder Create(string dataDir)
    {
        var library = new ReplayLibrary(dataDir);
        return new ReplayRecorder { Finished = replay => library.Keep(replay, GameClock.Now) };
    }
}
