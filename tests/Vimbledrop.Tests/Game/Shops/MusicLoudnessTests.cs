/*
 * Measures the wave files in the test output's Assets/Music folder and fails with a list of those
 * more than 0.5 dB below the loudest. RmsDb walks the RIFF chunks itself and returns at the first
 * data chunk.
 */
namespace Vimbledrop.Tests.Game.Shops;

/// <summary>The shipped tracks: switching track in the shop must not jump in level.</summary>
public class MusicLoudnessTests
{
    private static readonly string MusicDir = Path.Combine(AppContext.BaseDirectory, "Assets", "Music");

    /// <summary>RMS level in dBFS of a 16-bit PCM wave file (all channels together).</summary>
    private static double RmsDb(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The first 12 bytes are the RIFF id, the size and the form type; chunks follow, each with
        // an 8-byte header.
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
                Assert.Equal(16, BitConverter.ToInt16(bytes, pos + 8 + 14)); // bits per sample
            if (id == "data")
            {
                double sum = 0;
                int n = size / 2;
                for (int i = 0; i < n; i++)
                {
                    double v = BitConverter.ToInt16(bytes, pos + 8 + i * 2) / 32768.0;
                    sum += v * v;
                }
                // The factor is 10, not 20, because the mean is of squares and no root was taken.
                // Samples of 16384 scale to 0.5, their mean square is 0.25, and the level is about
                // -6.02 dB.
                return 10 * Math.Log10(sum / n);
            }
            // Chunk bodies are padded to an even length: a size of 5 moves on by 8 + 5 + 1 = 14
            // bytes.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk");
    }

    [Fact]
    public void Every_track_is_mastered_to_the_same_loudness()
    {
        var tracks = Directory.GetFiles(MusicDir, "bgm_*.wav").Order().ToArray();
        Assert.True(tracks.Length >= 6, $"expected the six tracks in {MusicDir}");
        var levels = tracks.ToDictionary(t => Path.GetFileName(t), RmsDb);
        double loudest = levels.Values.Max();
        var quiet = levels.Where(kv => loudest - kv.Value > 0.5).Select(kv => $"{kv.Key} {kv.Value:F2} dB").ToArray();
        Assert.True(quiet.Length == 0, $"quieter than the loudest ({loudest:F2} dB) by more than 0.5 dB: {string.Join(", ", quiet)}");
    }
}
