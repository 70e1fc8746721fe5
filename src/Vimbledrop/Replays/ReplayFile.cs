/*
 * Turns a Replay into compact bytes and back again. Encode writes the fields through Writer into a
 * body in memory, then packs that body behind a short plain header. Decode hands the bytes to
 * DecodeChecked, which inflates the body under a size cap and walks it with Reader in the same
 * order. No field carries a name or tag, so the two sides must change together, field for field.
 * Refused bytes raise a FormatException inside, and Decode turns it into a null replay with a
 * Refusal.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Vimbledrop.Data;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Replays;

/// <summary>
/// The replay file: "VDRP", the format version (one byte), then the body compressed with zlib.
/// The body is the header (simulation version, mode, seed, daily date, revives allowed, claimed
/// score, steps, when it was played, the start board) and the inputs, each a varint of
/// (steps since the previous input × 16 + kind) and the kind's values (README, "Replays").
/// Reading checks every bound before it trusts a number, so a truncated, damaged or hostile file
/// is refused with a reason and never costs more than the caps below.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Decode accepts this number alone, so a change to the layout of the body needs a new one.
    /// </summary>
    public const byte FormatVersion = 1;

    /// <summary>The largest file read or sent: a 30-minute game takes well under it.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The largest body a file may unpack to (a decompression bomb stops here).</summary>
    public const int MaxBodyBytes = 1024 * 1024;

    /// <summary>The most inputs a replay may hold: more than three hours of play at one input a step.</summary>
    public const int MaxInputs = 700_000;

    /// <summary>The largest start board (its JSON text).</summary>
    public const int MaxBoardBytes = 48 * 1024;

    /// <summary>The longest start draws' text ("seed:state:turns").</summary>
    public const int MaxDrawsBytes = 64;

    /// <summary>
    /// Differs from the "VDRC" of RecordingInProgress, whose files carry a whole replay file, these
    /// four bytes included, after their ties.
    /// </summary>
    private static ReadOnlySpan<byte> Magic => "VDRP"u8;

    /// <summary>
    /// The upper bound for each side of a Resize input, checked on reading only.
    /// </summary>
    private const int MaxScreen = 16384;

    /// <summary>The file of <paramref name="replay"/>; <paramref name="level"/>: how hard the body is packed (a kept file packs hardest).</summary>
    public static byte[] Encode(Replay replay, CompressionLevel level = CompressionLevel.SmallestSize)
    {
        var body = new MemoryStream();
        var w = new Writer(body);
        w.Varint((uint)replay.SimulationVersion);
        body.WriteByte((byte)replay.Mode);
        w.UInt64(replay.Seed);
        w.String(replay.DailyDate);
        w.Varint((uint)Math.Max(0, replay.MaxRevives));
        w.Varint((uint)Math.Max(0, replay.ClaimedScore));
        w.Varint((uint)Math.Max(0, replay.Steps));
        // An unset date is written as 0, the Unix epoch; converting DateTime's minimum value would
        // throw in time zones ahead of UTC. Dates before 1970 also become 0.
        w.Varint((ulong)Math.Max(0, new DateTimeOffset(replay.PlayedAt == default ? DateTime.UnixEpoch : replay.PlayedAt).ToUnixTimeSeconds()));
        if (replay.StartBoard is { } board)
        {
            // The flag tells the reader what follows: 0 nothing, 1 the board alone, 2 the board
            // and then its draws. Draws without a board are not written.
            body.WriteByte(replay.StartDraws.Length > 0 ? (byte)2 : (byte)1);
            w.String(JsonRecord.ToJson(board, GameRecords.Records));
            if (replay.StartDraws.Length > 0) w.String(replay.StartDraws);
        }
        else body.WriteByte(0);
        w.Varint((uint)replay.Inputs.Count);
        // Both start at 0 and hold the previous input's step and the last aim, since the file
        // stores differences. DecodeChecked must start from the same values.
        int step = 0, aim = 0;
        foreach (var input in replay.Inputs)
        {
            // The low four bits hold the kind, so kinds must stay below 16. Three steps after the
            // previous input, a kind numbered 2 gives 3 × 16 + 2 = 50, a single byte. Inputs must
            // be in step order: a negative difference wraps to a huge number, which Decode
            // refuses.
            w.Varint(((ulong)(uint)(input.Step - step) << 4) | (byte)input.Kind);
            step = input.Step;
            switch (input.Kind)
            {
                case ReplayInputKind.Aim:
                    // Aims of 500 and then 497 are stored as 500 and -3, so small movements take
                    // few bytes. Hammer positions are stored whole and leave this running aim
                    // alone.
                    w.Signed(input.X - aim);
                    aim = input.X;
                    break;
                case ReplayInputKind.Drop:
                    w.Int32(input.Value);
                    break;
                case ReplayInputKind.Hammer:
                    w.Signed(input.X);
                    w.Signed(input.Y);
                    break;
                case ReplayInputKind.Resume:
                    w.Varint((uint)input.Value);
                    break;
                case ReplayInputKind.Resize:
                    w.Varint((uint)input.X);
                    w.Varint((uint)input.Y);
                    break;
            }
        }
        var file = new MemoryStream();
        file.Write(Magic);
        file.WriteByte(FormatVersion);
        // Disposing the zlib stream writes its last block and checksum, so that must happen before
        // the file's bytes are taken. GetBuffer may be longer than what was written, hence the
        // explicit length.
        using (var z = new ZLibStream(file, level, leaveOpen: true)) z.Write(body.GetBuffer(), 0, (int)body.Length);
        return file.ToArray();
    }

    /// <summary>Why a replay could not be read; <see cref="FutureVersion"/> when it is sound but of a simulation newer than this one.</summary>
    public sealed record Refusal(string Reason, bool FutureVersion = false);

    /// <summary>Reads a replay; null with <paramref name="refusal"/> saying why when the bytes are no replay this version can play.</summary>
    public static Replay? Decode(ReadOnlySpan<byte> bytes, out Refusal? refusal)
    {
        refusal = null;
        try
        {
            var replay = DecodeChecked(bytes, out var futureVersion);
            // Set only when the simulation version is too new; the replay returned with it is
            // blank and is dropped here. RecordingInProgress.Load leaves such a file in place
            // instead of setting it aside.
            if (futureVersion is int v)
            {
                refusal = new Refusal($"simulation version {v} is newer than this game's {Replay.CurrentSimulationVersion}", FutureVersion: true);
                return null;
            }
            return replay;
        }
        catch (FormatException e)
        {
            refusal = new Refusal(e.Message);
            return null;
        }
        catch (OverflowException)
        {
            refusal = new Refusal("an aim of the replay is out of range");
            return null;
        }
    }

    private static Replay DecodeChecked(ReadOnlySpan<byte> bytes, out int? futureVersion)
    {
        futureVersion = null;
        if (bytes.Length > MaxFileBytes) throw new FormatException($"the file is {bytes.Length} bytes, more than the {MaxFileBytes} a replay may take");
        // The length test comes first, so the slice and the version byte after it are there to
        // read.
        if (bytes.Length < 5 || !bytes[..4].SequenceEqual(Magic)) throw new FormatException("not a replay file");
        if (bytes[4] != FormatVersion) throw new FormatException($"replay format {bytes[4]} is not one this game reads");
        var body = Inflate(bytes[5..].ToArray());
        var r = new Reader(body);
        var replay = new Replay();
        int sim = r.Count(int.MaxValue, "simulation version");
        // Stops before the rest of the header, which a newer simulation may have laid out
        // differently.
        if (sim > Replay.CurrentSimulationVersion) { futureVersion = sim; return replay; }
        if (sim < 1) throw new FormatException($"simulation version {sim} is not one this game plays");
        replay.SimulationVersion = sim;
        var mode = r.Byte();
        if (mode > (byte)ReplayMode.Daily) throw new FormatException($"unknown mode {mode}");
        replay.Mode = (ReplayMode)mode;
        replay.Seed = r.UInt64();
        replay.DailyDate = r.String(8, "daily date");
        if (replay.Mode == ReplayMode.Daily)
        {
            if (!DateTime.TryParseExact(replay.DailyDate, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                throw new FormatException($"'{replay.DailyDate}' is not a daily drop's date");
            // A daily game's seed follows from its date, so the stored one must agree with it.
            if (replay.Seed != (ulong)Game.DailyDrop.SeedOf(replay.DailyDate)) throw new FormatException("the daily drop's seed is not its date's");
        }
        else if (replay.DailyDate.Length != 0) throw new FormatException("a normal game carries a daily date");
        replay.MaxRevives = r.Count(1000, "revives allowed");
        replay.ClaimedScore = r.Count(int.MaxValue, "claimed score");
        // Read before the inputs because every input's step is checked against it.
        replay.Steps = r.Count(Replay.MaxSteps, "steps");
        // The bound is the last second of the year 9999, the largest value FromUnixTimeSeconds
        // takes; beyond it an exception would escape Decode.
        replay.PlayedAt = DateTimeOffset.FromUnixTimeSeconds(r.Long(253402300799L, "time played")).LocalDateTime;
        var hasBoard = r.Byte();
        if (hasBoard > 2) throw new FormatException("damaged start board flag");
        if (hasBoard >= 1)
        {
            var json = r.String(MaxBoardBytes, "start board");
            if (!JsonRecord.TryFromJson<GameData.SaveData>(json, GameRecords.Records, out var board) || board is null) throw new FormatException("the start board is no saved game");
            replay.StartBoard = board;
            if (hasBoard == 2)
            {
                replay.StartDraws = r.String(MaxDrawsBytes, "start draws");
                if (!GameData.TryParseSavedDraws(replay.StartDraws, out _)) throw new FormatException("the start draws are damaged");
            }
        }
        int count = r.Count(int.MaxValue, "input count");
        if (count > MaxInputs) throw new FormatException($"{count} inputs is more than the {MaxInputs} a replay may hold");
        // Each input takes at least one byte, so the body's length caps the room reserved: a
        // 200-byte body claiming 700,000 inputs reserves 200 places.
        replay.Inputs = new List<ReplayInput>(Math.Min(count, body.Length));
        int step = 0, aim = 0;
        for (int i = 0; i < count; i++)
        {
            ulong head = r.Varint("input");
            var kind = (ReplayInputKind)(head & 15);
            ulong delta = head >> 4;
            // Keeps step at or below Steps, so the subtraction never goes negative and the cast
            // below cannot overflow. With 100 steps and the last input at 90, a difference of 10
            // passes and 11 is refused.
            if (delta > (ulong)(replay.Steps - step)) throw new FormatException($"input {i} lies past the replay's last step");
            step += (int)delta;
            switch (kind)
            {
                case ReplayInputKind.Aim:
                    aim = checked(aim + r.Signed("aim"));
                    replay.Inputs.Add(new ReplayInput(step, kind, X: aim));
                    break;
                case ReplayInputKind.Drop:
                    replay.Inputs.Add(new ReplayInput(step, kind, Value: r.Int32()));
                    break;
                case ReplayInputKind.Hammer:
                    replay.Inputs.Add(new ReplayInput(step, kind, X: r.Signed("hammer x"), Y: r.Signed("hammer y")));
                    break;
                case ReplayInputKind.Resume:
                    // A resume can only name a step no later than its own.
                    replay.Inputs.Add(new ReplayInput(step, kind, Value: r.Count(step, "resumed save")));
                    break;
                case ReplayInputKind.Resize:
                    replay.Inputs.Add(new ReplayInput(step, kind, X: r.Count(MaxScreen, "screen width"), Y: r.Count(MaxScreen, "screen height")));
                    break;
                // Kinds up to Save without a case above carry no values. A new kind that has
                // values needs a case both here and in Encode, which would otherwise write its
                // head alone.
                case <= ReplayInputKind.Save:
                    replay.Inputs.Add(new ReplayInput(step, kind));
                    break;
                default: throw new FormatException($"input {i} is of an unknown kind {(int)kind}");
            }
        }
        if (!r.AtEnd) throw new FormatException("bytes follow the last input");
        return replay;
    }

    /// <summary>
    /// Reports damage as FormatException, the type Decode catches. The size refusal thrown inside
    /// the try passes through both catches unchanged.
    /// </summary>
    private static byte[] Inflate(byte[] compressed)
    {
        try
        {
            using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
            // One byte over the cap tells a body of exactly 1,048,576 bytes, which passes, from a
            // longer one, without unpacking the rest.
            var buffer = new byte[MaxBodyBytes + 1];
            // Read may return less than asked for, so it is repeated until it gives 0 or the
            // buffer is full.
            int total = 0, n;
            while (total < buffer.Length && (n = z.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxBodyBytes) throw new FormatException($"the replay unpacks to more than {MaxBodyBytes} bytes");
            return buffer.AsSpan(0, total).ToArray();
        }
        catch (InvalidDataException) { throw new FormatException("the replay's compressed body is damaged"); }
        catch (IOException) { throw new FormatException("the replay's compressed body is damaged"); }
    }

    private sealed class Writer(Stream s)
    {
        /// <summary>
        /// Writes seven bits a byte, lowest first, with the top bit set on all but the last: 300
        /// becomes AC 02.
        /// </summary>
        public void Varint(ulong v)
        {
            while (v >= 0x80) { s.WriteByte((byte)(v | 0x80)); v >>= 7; }
            s.WriteByte((byte)v);
        }

        /// <summary>
        /// Folds the sign into the lowest bit so that small negative numbers stay short: 0, -1, 1,
        /// -2 become 0, 1, 2, 3, and -3 becomes 5.
        /// </summary>
        public void Signed(int v) => Varint((uint)((v << 1) ^ (v >> 31)));

        public void UInt64(ulong v)
        {
            Span<byte> b = stackalloc byte[8];
            BinaryPrimitives.WriteUInt64LittleEndian(b, v);
            s.Write(b);
        }

        public void Int32(int v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            s.Write(b);
        }

        public void String(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            // The length counts UTF-8 bytes, not characters, as do the limits given to
            // Reader.String.
            Varint((uint)bytes.Length);
            s.Write(bytes);
        }
    }

    private sealed class Reader(byte[] b)
    {
        /// <summary>
        /// Index of the next unread byte; only Take moves it, and never past the end.
        /// </summary>
        private int _at;

        public bool AtEnd => _at == b.Length;

        private ReadOnlySpan<byte> Take(int n, string what)
        {
            // Every read passes this test. Comparing with the bytes left, rather than adding n to
            // the position, cannot overflow.
            if (n < 0 || b.Length - _at < n) throw new FormatException($"the replay ends inside its {what}");
            var span = b.AsSpan(_at, n);
            _at += n;
            return span;
        }

        public byte Byte() => Take(1, "header")[0];

        public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, "seed"));

        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4, "drop"));

        public ulong Varint(string what)
        {
            ulong v = 0;
            // Allows ten bytes at most; if the tenth still has its top bit set, the number is
            // refused.
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte x = Take(1, what)[0];
                v |= (ulong)(x & 0x7F) << shift;
                if (x < 0x80) return v;
            }
            throw new FormatException($"a damaged number in the {what}");
        }

        public int Count(int max, string what)
        {
            var v = Varint(what);
            // Compared as ulong before the cast, so a huge number cannot turn into a negative int.
            // The limit passed in must not be negative.
            if (v > (ulong)max) throw new FormatException($"the {what} ({v}) is out of range");
            return (int)v;
        }

        public long Long(long max, string what)
        {
            var v = Varint(what);
            if (v > (ulong)max) throw new FormatException($"the {what} ({v}) is out of range");
            return (long)v;
        }

        public int Signed(string what)
        {
            var v = Varint(what);
            if (v > uint.MaxValue) throw new FormatException($"the {what} is out of range");
            var u = (uint)v;
            // Undoes Writer.Signed: 5 gives 2 ^ -1 = -3, and 4 gives 2 ^ 0 = 2.
            return (int)(u >> 1) ^ -(int)(u & 1);
        }

        public string String(int maxBytes, string what)
        {
            int n = Count(maxBytes, what);
            // This encoding throws on invalid UTF-8 instead of putting in replacement characters;
            // that exception is an ArgumentException, caught below. Take's FormatException is not
            // one and goes on to Decode.
            try { return new UTF8Encoding(false, true).GetString(Take(n, what)); }
            catch (ArgumentException) { throw new FormatException($"the {what} is not text"); }
        }
    }
}
