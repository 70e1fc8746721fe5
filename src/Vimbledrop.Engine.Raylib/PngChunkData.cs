using System.Buffers.Binary;

namespace Vimbledrop.Engine.RaylibBackend;

/// <summary>
/// The compressed image data of a PNG as one stream: the contents of its IDAT chunks one after
/// the other, every other chunk skipped (checksums are not checked; a damaged stream fails to inflate).
/// </summary>
internal sealed class PngChunkData(Stream file) : Stream
{
    private long _left; // bytes of the current IDAT chunk not yet read
    private bool _ended;

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        while (_left == 0)
        {
            if (_ended || !NextChunk()) { _ended = true; return 0; }
        }
        int n = file.Read(buffer[..(int)Math.Min(buffer.Length, _left)]);
        if (n == 0) throw new EndOfStreamException("PNG data cut short");
        _left -= n;
        if (_left == 0) Skip(4); // its checksum
        return n;
    }

    // Moves to the next IDAT chunk; false at IEND.
    private bool NextChunk()
    {
        Span<byte> head = stackalloc byte[8];
        while (true)
        {
            file.ReadExactly(head);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(head);
            if (length > int.MaxValue) throw new InvalidDataException("PNG chunk too long");
            if (head[4] == 'I' && head[5] == 'E' && head[6] == 'N' && head[7] == 'D') return false;
            if (head[4] == 'I' && head[5] == 'D' && head[6] == 'A' && head[7] == 'T' && length > 0) { _left = length; return true; }
            Skip(length + 4L);
        }
    }

    private void Skip(long bytes)
    {
        if (file.CanSeek) { file.Seek(bytes, SeekOrigin.Current); return; }
        Span<byte> sink = stackalloc byte[256];
        while (bytes > 0)
        {
            int n = file.Read(sink[..(int)Math.Min(sink.Length, bytes)]);
            if (n == 0) throw new EndOfStreamException("PNG data cut short");
            bytes -= n;
        }
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
