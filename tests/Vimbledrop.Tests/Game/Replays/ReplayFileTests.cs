/*
 * Checks the replay file format in both directions: what Encode writes, Decode must read back, and
 * what Decode cannot accept it must refuse with a reason instead of throwing. Sample supplies a
 * valid replay with mixed inputs, used whole, cut or mutated. Packed wraps a handmade body in a
 * valid header and compression, so a bad case gets past the outer layer and reaches the checks on
 * the body. One further test holds a long, busy game to the file size limit.
 */
using System.IO.Compression;
using Vimbledrop.Data;
using Vimbledrop.Replays;

namespace Vimbledrop.Tests.Game.Replays;

public class ReplayFileTests
{
    /// <summary>
    /// Builds inputs ten steps apart, cycling through kind values 0 to 8. With 40 inputs the last
    /// is at step 390 and Steps is 405, so the inputs are in order and inside the game.
    /// </summary>
    private static Replay Sample(int inputs = 40)
    {
        var r = new Replay { Seed = 0xDEADBEEFCAFEUL, MaxRevives = 1, ClaimedScore = 4000, Steps = inputs * 10 + 5, PlayedAt = new DateTime(2026, 12, 24, 10, 0, 0) };
        for (int i = 0; i < inputs; i++)
        {
            var kind = (ReplayInputKind)(i % 9);
            r.Inputs.Add(kind switch
            {
                ReplayInputKind.Aim => new ReplayInput(i * 10, kind, X: -300 + i * 7),
                ReplayInputKind.Drop => ReplayInput.Drop(i * 10, 123.25f - i),
                ReplayInputKind.Hammer => new ReplayInput(i * 10, kind, X: -40, Y: -380),
                _ => new ReplayInput(i * 10, kind),
            });
        }
        return r;
    }

    [Fact]
    public void A_replay_reads_back_as_written()
    {
        var r = Sample();
        // Sample has no start board or draws, so they are added here to cover the optional fields
        // as well.
        r.StartBoard = new GameData.SaveData { score = 12, curLv = 2 };
        r.StartBoard.lv.Add(3);
        r.StartBoard.pos.Add(new(1.5f, -2f));
        r.StartBoard.vel.Add(new(0, 0));
        // The first number is 2^64 - 1, the largest ulong, so a reader that narrowed it would
        // change the text.
        r.StartDraws = "18446744073709551615:42:7";
        var back = ReplayFile.Decode(ReplayFile.Encode(r), out var refusal);
        Assert.Null(refusal);
        Assert.NotNull(back);
        Assert.Equal((r.Seed, r.Mode, r.MaxRevives, r.ClaimedScore, r.Steps, r.PlayedAt), (back.Seed, back.Mode, back.MaxRevives, back.ClaimedScore, back.Steps, back.PlayedAt));
        Assert.Equal(r.Inputs, back.Inputs);
        Assert.Equal(3, back.StartBoard!.lv.Single());
        Assert.Equal(r.StartDraws, back.StartDraws);
    }

    [Fact]
    public void Thirty_minutes_of_busy_aiming_fit_in_64_KiB()
    {
        // A hand that never rests: the line moves at every step the recorder writes it down, a drop every 1.5 s, 30 minutes.
        var random = new Random(5);
        // 30 * 60 * 60 is 108,000 steps, at 60 steps a second.
        var r = new Replay { Steps = 30 * 60 * 60 };
        int x = 0;
        for (int step = 0; step < r.Steps; step++)
        {
            // The upper bound of Next is exclusive, so the line moves by -12 to 12 a step and is
            // clamped to the range -340 to 340.
            x = Math.Clamp(x + random.Next(-12, 13), -340, 340);
            if (step % ReplayRecorder.AimEvery == 0) r.Inputs.Add(new ReplayInput(step, ReplayInputKind.Aim, X: x));
            // 90 steps are 1.5 s, which gives 1,200 presses and as many drops. The press goes in
            // before the drop of the same step, since a drop needs a held ball.
            if (step % 90 == 0) { r.Inputs.Add(new ReplayInput(step, ReplayInputKind.Press)); r.Inputs.Add(ReplayInput.Drop(step, x)); }
        }
        var bytes = ReplayFile.Encode(r);
        Assert.True(bytes.Length <= ReplayFile.MaxFileBytes, $"{bytes.Length} bytes");
    }

    private static byte[] Packed(byte[] body)
    {
        var file = new MemoryStream();
        file.Write("VDRP"u8);
        file.WriteByte(ReplayFile.FormatVersion);
        // Disposing the compressor writes out its last data before ToArray reads the stream, and
        // leaveOpen keeps the stream itself usable.
        using (var z = new ZLibStream(file, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(body);
        return file.ToArray();
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = ReplayFile.Encode(Sample());
        var future = new byte[] { 99 };
        // A body of 10⁶ inputs (each a press one step after the last).
        var many = new MemoryStream();
        // Simulation 1, normal, seed 0, no date, no revives, score 0, 600,000 steps, played at 0, no board, 10⁶ inputs.
        many.Write([1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xC0, 0xCF, 0x24, 0, 0]);
        // The count is written seven bits a byte, lowest first: 0x40 + (0x04 << 7) + (0x3D << 14)
        // = 64 + 512 + 999,424 = 1,000,000.
        many.Write([0xC0, 0x84, 0x3D]);
        for (int i = 0; i < 1_000_000; i++) many.WriteByte(0x10);
        // Nesting: a start board of JSON arrays inside arrays.
        var nested = new string('[', 5000) + new string(']', 5000);
        var nestedBody = new MemoryStream();
        // The last byte is 1 where the body above has 0 for no board, so the reader goes on to the
        // JSON.
        nestedBody.Write([1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1]);
        var json = System.Text.Encoding.UTF8.GetBytes(nested);
        // The JSON is 10,000 bytes long, which is written as 0x90 0x4E: the low seven bits are 16
        // with the continuation bit set, then 78 (78 * 128 + 16). Two bytes are enough for lengths
        // of 128 to 16,383.
        nestedBody.Write([(byte)(json.Length & 0x7F | 0x80), (byte)(json.Length >> 7)]);
        nestedBody.Write(json);
        nestedBody.WriteByte(0);
        return new()
        {
            { "empty", [], "not a replay" },
            { "garbage", "hello, this is no replay"u8.ToArray(), "not a replay" },
            { "truncated", good[..(good.Length / 2)], "" },
            { "other format", [.. "VDRP"u8, 7, 1, 2], "format 7" },
            { "future simulation", Packed(future), "newer" },
            { "decompression bomb", Packed(new byte[8 * 1024 * 1024]), "unpacks to more" },
            { "a million inputs", Packed(many.ToArray()), "inputs" },
            { "deeply nested board", Packed(nestedBody.ToArray()), "start board" },
            { "too big", new byte[ReplayFile.MaxFileBytes + 1], "more than" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_are_refused_with_a_reason(string what, byte[] bytes, string reason)
    {
        var replay = ReplayFile.Decode(bytes, out var refusal);
        Assert.Null(replay);
        Assert.NotNull(refusal);
        // The truncated case passes an empty reason, which any text contains, so for that row the
        // check that counts is the one for a non-blank reason.
        Assert.Contains(reason, refusal.Reason, StringComparison.Ordinal);
        Assert.False(string.IsNullOrWhiteSpace(refusal.Reason), what);
    }

    [Fact]
    public void Hundreds_of_mutated_replays_are_read_or_refused_never_thrown()
    {
        var good = ReplayFile.Encode(Sample(200));
        var random = new Random(17);
        int refused = 0;
        for (int i = 0; i < 400; i++)
        {
            var bytes = (byte[])good.Clone();
            int flips = 1 + random.Next(6);
            for (int f = 0; f < flips; f++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            // Every fifth file, 80 in all, is also cut to a random length from zero to one byte
            // short of the whole.
            if (i % 5 == 0) bytes = bytes[..random.Next(bytes.Length)];
            var replay = ReplayFile.Decode(bytes, out var refusal);
            // Exactly one of the two must be set: a replay with a refusal, or neither, fails.
            Assert.True(replay is not null ^ refusal is not null);
            if (replay is null) refused++;
        }
        // A mutated file may still read, for instance when a byte is replaced by its own value, so
        // the test asks for more than 300 refusals and not for all 400.
        Assert.True(refused > 300, $"{refused} of 400 refused");
    }
}
