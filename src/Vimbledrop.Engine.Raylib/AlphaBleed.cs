namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>
/// Gives fully transparent pixels the colour of their nearest visible neighbours. Filtering and
/// mipmaps average a sprite's edge with the invisible pixels around it; without this their
/// colour (often black) shows as a dark fringe when sprites are drawn small.
/// </summary>
internal static class AlphaBleed
{
    /// <summary>Rewrites the colour (never the alpha) of transparent pixels of an RGBA8 image.</summary>
    /// <param name="passes">How many pixels deep colours spread; pixels further away get the
    /// average visible colour.</param>
    public static void Apply(Span<byte> rgba, int width, int height, int passes = 16)
    {
        int n = width * height;
        if (n == 0 || rgba.Length < n * 4) return;
        var done = new bool[n];
        long sr = 0, sg = 0, sb = 0, visible = 0;
        for (int i = 0; i < n; i++)
        {
            if (rgba[i * 4 + 3] == 0) continue;
            done[i] = true;
            visible++;
            sr += rgba[i * 4]; sg += rgba[i * 4 + 1]; sb += rgba[i * 4 + 2];
        }
        if (visible == 0 || visible == n) return;

        // Transparent pixels touching visible ones, then ring after ring outwards.
        var queued = new bool[n];
        var ring = new List<int>();
        for (int i = 0; i < n; i++)
            if (!done[i] && TouchesDone(i % width, i / width, width, height, done)) { ring.Add(i); queued[i] = true; }

        var next = new List<int>();
        for (int pass = 0; pass < passes && ring.Count > 0; pass++)
        {
            foreach (int i in ring)
            {
                int x = i % width, y = i / width, r = 0, g = 0, b = 0, count = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                        int j = ny * width + nx;
                        if (!done[j]) continue;
                        r += rgba[j * 4]; g += rgba[j * 4 + 1]; b += rgba[j * 4 + 2];
                        count++;
                    }
                rgba[i * 4] = (byte)(r / count);
                rgba[i * 4 + 1] = (byte)(g / count);
                rgba[i * 4 + 2] = (byte)(b / count);
            }
            // Marked after the ring so each ring only reads the rings inside it.
            foreach (int i in ring) done[i] = true;
            next.Clear();
            foreach (int i in ring)
            {
                int x = i % width, y = i / width;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                        int j = ny * width + nx;
                        if (done[j] || queued[j]) continue;
                        queued[j] = true;
                        next.Add(j);
                    }
            }
            (ring, next) = (next, ring);
        }

        byte ar = (byte)(sr / visible), ag = (byte)(sg / visible), ab = (byte)(sb / visible);
        for (int i = 0; i < n; i++)
        {
            if (done[i]) continue;
            rgba[i * 4] = ar; rgba[i * 4 + 1] = ag; rgba[i * 4 + 2] = ab;
        }
    }

    private static bool TouchesDone(int x, int y, int width, int height, bool[] done)
    {
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < width && ny < height && done[ny * width + nx]) return true;
            }
        return false;
    }
}
