using System.IO.MemoryMappedFiles;

namespace Server.Storage;

/// <summary>
/// The header of the database's WAL index (the "-shm" file), mapped read-only. Every commit, from any
/// connection of any process, writes a new header before it returns: its change counter and last frame
/// tell whether anything was committed since an earlier look, without a lock or a system call.
/// </summary>
internal sealed class WalIndex : IDisposable
{
    // The first copy of the header: iVersion, unused, iChange, isInit, bigEndCksum, szPage, mxFrame, nPage, ...
    private const int ChangeOffset = 8;
    private const int FrameOffset = 16;
    private readonly FileStream _file;
    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;
    // Held for the index's life: reading through the accessor would take and release the view's handle each time.
    private readonly nint _header;

    private WalIndex(FileStream file, MemoryMappedFile map, MemoryMappedViewAccessor view)
    {
        _file = file;
        _map = map;
        _view = view;
        var added = false;
        view.SafeMemoryMappedViewHandle.DangerousAddRef(ref added);
        _header = view.SafeMemoryMappedViewHandle.DangerousGetHandle() + (nint)view.PointerOffset;
    }

    /// <summary>The open database's WAL index; null when there is none to map (the caller then keeps no snapshot).</summary>
    public static WalIndex? TryOpen(string databasePath)
    {
        FileStream? file = null;
        MemoryMappedFile? map = null;
        try
        {
            file = new FileStream(databasePath + "-shm", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length < FrameOffset + 8) throw new IOException("WAL index not initialised");
            map = MemoryMappedFile.CreateFromFile(file, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
            return new WalIndex(file, map, map.CreateViewAccessor(0, FrameOffset + 8, MemoryMappedFileAccess.Read));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            map?.Dispose();
            file?.Dispose();
            return null;
        }
    }

    /// <summary>What the last commit left: equal marks mean no commit came between them.</summary>
    public (long Change, long Frame) Mark()
    {
        // The writer orders its header writes with a barrier; reading after one sees a whole commit's header.
        Interlocked.MemoryBarrier();
        return (System.Runtime.InteropServices.Marshal.ReadInt64(_header, ChangeOffset), System.Runtime.InteropServices.Marshal.ReadInt64(_header, FrameOffset));
    }

    public void Dispose()
    {
        _view.SafeMemoryMappedViewHandle.DangerousRelease();
        _view.Dispose();
        _map.Dispose();
        _file.Dispose();
    }
}
