using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Audio;

/// <summary>The sound side of the backend, and the music sources that need feeding each frame.</summary>
public static class AudioSystem
{
    // One host's sound backend and the music sources it feeds.
    private sealed class State
    {
        public readonly List<AudioSource> Playing = new();
        public IAudioBackend? Backend;
    }

    private static readonly HostLocal<State> Host = new(() => new State());
    private static List<AudioSource> Playing => Host.Value.Playing;

    public static IAudioBackend? Backend { get => Host.Value.Backend; internal set => Host.Value.Backend = value; }

    internal static void Track(AudioSource s) { if (!Playing.Contains(s)) Playing.Add(s); }
    internal static void Untrack(AudioSource s) => Playing.Remove(s);

    internal static void Update()
    {
        for (int i = Playing.Count - 1; i >= 0; i--) Playing[i].Feed();
    }

}
