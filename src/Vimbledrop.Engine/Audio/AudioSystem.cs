namespace Vimbledrop.Engine.Audio;

/// <summary>The sound side of the backend, and the music sources that need feeding each frame.</summary>
public static class AudioSystem
{
    private static readonly List<AudioSource> Playing = new();

    public static IAudioBackend? Backend { get; internal set; }

    internal static void Track(AudioSource s) { if (!Playing.Contains(s)) Playing.Add(s); }
    internal static void Untrack(AudioSource s) => Playing.Remove(s);

    internal static void Update()
    {
        for (int i = Playing.Count - 1; i >= 0; i--) Playing[i].Feed();
    }

    internal static void Reset() => Playing.Clear();
}
