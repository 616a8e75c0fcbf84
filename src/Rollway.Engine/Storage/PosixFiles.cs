using System.Runtime.InteropServices;

namespace Rollway.Engine;

/// <summary>
/// The few file calls .NET does not offer on Linux: the type of a file without opening it (a named pipe blocks an
/// open, a device may never end), an open that cannot block, and syncing a folder so a rename in it is on disk.
/// </summary>
internal static partial class PosixFiles
{
    private const string Libc = "libc.so.6";

    private const int AtCurrentFolder = -100;     // AT_FDCWD
    private const int AtNoFollow = 0x100;         // AT_SYMLINK_NOFOLLOW
    private const int AtEmptyPath = 0x1000;       // AT_EMPTY_PATH: the call is about the open file itself
    private const uint WantTypeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE
    private const int ReadOnlyNoBlock = 0x100 | 0x800 | 0x80000; // O_RDONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC
    private const int ReadOnly = 0x80000;         // O_RDONLY | O_CLOEXEC
    private const int Interrupted = 4;            // EINTR
    public const int NoSuchFile = 2;              // ENOENT
    public const int NotAFolder = 20;             // ENOTDIR

    // struct statx has one layout on every architecture: stx_mode is a 16-bit field at byte 28, stx_size a 64-bit one at 40.
    private const int StatxBytes = 256;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;

    /// <summary>True where these calls can be made (Linux on x64 or arm64, with the C library present).</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux()
        && RuntimeInformation.OSArchitecture is Architecture.X64 or Architecture.Arm64
        && NativeLibrary.TryLoad(Libc, out _);

    /// <summary>A file's type bits (S_IFMT) and size, of the link itself or of what it points to.</summary>
    /// <returns>0, or the error number.</returns>
    public static int Status(string path, bool followLinks, out FileType type, out long size) =>
        Statx(AtCurrentFolder, path, followLinks ? 0 : AtNoFollow, out type, out size);

    /// <summary>The type and size of an open file.</summary>
    public static int Status(int fd, out FileType type, out long size) => Statx(fd, "", AtEmptyPath, out type, out size);

    private static int Statx(int dirfd, string path, int flags, out FileType type, out long size)
    {
        var buffer = new byte[StatxBytes];
        if (NativeStatx(dirfd, path, flags, WantTypeAndSize, buffer) != 0)
        {
            type = FileType.Unknown;
            size = 0;
            return Marshal.GetLastPInvokeError();
        }
        type = (FileType)(BitConverter.ToUInt16(buffer, ModeOffset) & 0xF000);
        size = BitConverter.ToInt64(buffer, SizeOffset);
        return 0;
    }

    /// <summary>Opens for reading without waiting: a named pipe or terminal put in a file's place cannot hang the caller.</summary>
    /// <returns>The descriptor, or -1 with <paramref name="error"/> set.</returns>
    public static int OpenForReading(string path, out int error)
    {
        int fd;
        do
        {
            fd = NativeOpen(path, ReadOnlyNoBlock);
            error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        while (error == Interrupted);
        return fd;
    }

    /// <summary>Reads into <paramref name="buffer"/> from its start.</summary>
    /// <returns>The bytes read (0 at the end), or -1 with <paramref name="error"/> set.</returns>
    public static int Read(int fd, byte[] buffer, int offset, out int error)
    {
        nint n;
        do
        {
            n = NativeRead(fd, ref buffer[offset], buffer.Length - offset);
            error = n < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        while (error == Interrupted);
        return (int)n;
    }

    public static void Close(int fd) => _ = NativeClose(fd);

    /// <summary>Flushes a folder's entries to disk, so a file renamed in it stays renamed after a power cut.</summary>
    /// <returns>0, or the error number.</returns>
    public static int SyncFolder(string folder)
    {
        int fd = NativeOpen(folder, ReadOnly);
        if (fd < 0) return Marshal.GetLastPInvokeError();
        try
        {
            return NativeFsync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        finally
        {
            Close(fd);
        }
    }

    /// <summary>The system's words for an error number.</summary>
    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    [LibraryImport(Libc, EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeStatx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport(Libc, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int NativeOpen(string path, int flags);

    [LibraryImport(Libc, EntryPoint = "read", SetLastError = true)]
    private static partial nint NativeRead(int fd, ref byte buffer, nint count);

    [LibraryImport(Libc, EntryPoint = "fsync", SetLastError = true)]
    private static partial int NativeFsync(int fd);

    [LibraryImport(Libc, EntryPoint = "close", SetLastError = true)]
    private static partial int NativeClose(int fd);
}

/// <summary>The type bits of a file's mode.</summary>
internal enum FileType
{
    Unknown = 0,
    NamedPipe = 0x1000,
    CharacterDevice = 0x2000,
    Folder = 0x4000,
    BlockDevice = 0x6000,
    Regular = 0x8000,
    Link = 0xA000,
    Socket = 0xC000,
}
