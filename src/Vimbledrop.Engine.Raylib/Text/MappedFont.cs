using System.IO.MemoryMappedFiles;
using HarfBuzzSharp;

namespace Vimbledrop.Engine.RaylibBackend.Text;

/// <summary>
/// A font file mapped read-only into memory, for HarfBuzz to read in place. HarfBuzz's own file
/// loading reads the whole file here (a Korean face is 4.6 MB: 5 ms on the frame that first needs
/// it, and that much more resident memory); a mapping costs microseconds and brings in only the
/// pages shaping and drawing touch.
/// </summary>
internal sealed unsafe class MappedFont : IDisposable
{
    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;
    private readonly byte* _data;
    private readonly int _length;
    private bool _disposed;

    private MappedFont(MemoryMappedFile map, MemoryMappedViewAccessor view, byte* data, int length)
    {
        _map = map;
        _view = view;
        _data = data;
        _length = length;
    }

    /// <summary>The file mapped; null when it is empty or too large to be a font.</summary>
    public static MappedFont? Open(string path)
    {
        long length = new FileInfo(path).Length;
        if (length <= 0 || length > int.MaxValue) return null;
        var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        MemoryMappedViewAccessor? view = null;
        try
        {
            view = map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            return new MappedFont(map, view, data + view.PointerOffset, (int)length);
        }
        catch
        {
            view?.Dispose();
            map.Dispose();
            throw;
        }
    }

    /// <summary>A HarfBuzz blob over the mapping (dispose it before the mapping).</summary>
    public Blob Blob()
    {
        var blob = new Blob((nint)_data, _length, MemoryMode.ReadOnly);
        blob.MakeImmutable();
        return blob;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _map.Dispose();
    }
}
