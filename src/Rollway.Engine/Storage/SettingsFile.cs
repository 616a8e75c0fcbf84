using System.Text;

namespace Rollway.Engine;

/// <summary>What reading the stored settings found.</summary>
internal enum SettingsFileState
{
    /// <summary>No file (or a link to nothing): the store starts empty and writes a new one.</summary>
    Missing,
    /// <summary>A regular file within the size limit, read whole.</summary>
    Read,
    /// <summary>A regular file larger than any settings file the game writes.</summary>
    TooLarge,
    /// <summary>A folder, named pipe, device or socket in the file's place (itself or through a link); never opened.</summary>
    NotAFile,
    /// <summary>A file that could not be opened or read (permission, a disk error).</summary>
    Unreadable,
}

/// <param name="State">What was found.</param>
/// <param name="Text">The file's text when <see cref="State"/> is <see cref="SettingsFileState.Read"/>.</param>
/// <param name="Detail">What was found, for the log: "a named pipe", "2 MB", "Permission denied".</param>
internal readonly record struct SettingsFileRead(SettingsFileState State, string Text, string Detail)
{
    public static SettingsFileRead Missing => new(SettingsFileState.Missing, "", "");
}

/// <summary>The file operations the settings store relies on, behind one seam so tests can make them fail.</summary>
internal interface ISettingsDisk
{
    /// <summary>Reads the file at <paramref name="path"/> if it is a regular file of at most <paramref name="limit"/> bytes.</summary>
    SettingsFileRead Read(string path, int limit);

    /// <summary>Puts the folder's entries (a rename just made in it) on disk.</summary>
    /// <returns>Null, or why it could not be done.</returns>
    string? SyncFolder(string folder);
}

/// <summary>
/// Reads the stored settings the careful way: the file's type and size are looked at before it is opened (through a
/// link, at what the link names), only a regular file is opened, without waiting, and never more than the limit is
/// read, so a folder, a named pipe, <c>/dev/zero</c> or a huge file can neither hang nor exhaust the game.
/// </summary>
internal sealed class SettingsDisk : ISettingsDisk
{
    public static readonly SettingsDisk Instance = new();

    public SettingsFileRead Read(string path, int limit) =>
        PosixFiles.Available ? ReadChecked(path, limit) : ReadPortable(path, limit);

    /// <summary>What stands at <paramref name="path"/>, without opening it: Missing, Read (a regular file, not read), TooLarge or NotAFile.</summary>
    public static SettingsFileRead Inspect(string path, int limit)
    {
        if (!PosixFiles.Available)
        {
            if (Directory.Exists(path)) return new(SettingsFileState.NotAFile, "", "a folder");
            var info = new FileInfo(path);
            if (!info.Exists) return SettingsFileRead.Missing;
            return info.Length > limit ? new(SettingsFileState.TooLarge, "", Size(info.Length)) : new(SettingsFileState.Read, "", "");
        }
        int error = PosixFiles.Status(path, followLinks: false, out FileType own, out _);
        if (error is PosixFiles.NoSuchFile or PosixFiles.NotAFolder) return SettingsFileRead.Missing;
        if (error != 0) return new(SettingsFileState.Unreadable, "", PosixFiles.Describe(error));
        string through = "";
        FileType type = own;
        long size;
        if (own == FileType.Link)
        {
            through = " (through a link)";
            error = PosixFiles.Status(path, followLinks: true, out type, out size);
            if (error is PosixFiles.NoSuchFile or PosixFiles.NotAFolder) return SettingsFileRead.Missing;
            if (error != 0) return new(SettingsFileState.Unreadable, "", PosixFiles.Describe(error));
        }
        else
        {
            _ = PosixFiles.Status(path, followLinks: false, out _, out size);
        }
        if (type != FileType.Regular) return new(SettingsFileState.NotAFile, "", Describe(type) + through);
        return size > limit ? new(SettingsFileState.TooLarge, "", Size(size)) : new(SettingsFileState.Read, "", "");
    }

    private static SettingsFileRead ReadChecked(string path, int limit)
    {
        SettingsFileRead found = Inspect(path, limit);
        if (found.State != SettingsFileState.Read) return found;

        int fd = PosixFiles.OpenForReading(path, out int error);
        if (fd < 0)
        {
            return error is PosixFiles.NoSuchFile ? SettingsFileRead.Missing
                : new(SettingsFileState.Unreadable, "", PosixFiles.Describe(error));
        }
        try
        {
            // Looked at again once open: something else may have been put in the file's place in between.
            error = PosixFiles.Status(fd, out FileType type, out long size);
            if (error != 0) return new(SettingsFileState.Unreadable, "", PosixFiles.Describe(error));
            if (type != FileType.Regular) return new(SettingsFileState.NotAFile, "", Describe(type));
            if (size > limit) return new(SettingsFileState.TooLarge, "", Size(size));

            // One byte more than the limit tells a file that grew past it from one that fits exactly.
            byte[] buffer = new byte[Math.Min(limit, size) + 1];
            int length = 0;
            while (length < buffer.Length)
            {
                int n = PosixFiles.Read(fd, buffer, length, out error);
                if (n < 0) return new(SettingsFileState.Unreadable, "", PosixFiles.Describe(error));
                if (n == 0) break;
                length += n;
                if (length == buffer.Length && length <= limit) Array.Resize(ref buffer, Math.Min(limit + 1, buffer.Length * 2));
            }
            if (length > limit) return new(SettingsFileState.TooLarge, "", "more than " + Size(limit));
            return new(SettingsFileState.Read, Decode(buffer.AsSpan(0, length)), "");
        }
        finally
        {
            PosixFiles.Close(fd);
        }
    }

    private static SettingsFileRead ReadPortable(string path, int limit)
    {
        SettingsFileRead found = Inspect(path, limit);
        if (found.State != SettingsFileState.Read) return found;
        try
        {
            return new(SettingsFileState.Read, Decode(File.ReadAllBytes(path)), "");
        }
        catch (FileNotFoundException)
        {
            return SettingsFileRead.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(SettingsFileState.Unreadable, "", e.Message.TrimEnd('.'));
        }
    }

    public string? SyncFolder(string folder)
    {
        if (!PosixFiles.Available) return null; // elsewhere the rename is as durable as the system makes it
        int error = PosixFiles.SyncFolder(folder);
        return error == 0 ? null : PosixFiles.Describe(error);
    }

    private static string Decode(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> mark = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(mark)) bytes = bytes[mark.Length..];
        return Encoding.UTF8.GetString(bytes);
    }

    private static string Describe(FileType type) => type switch
    {
        FileType.Folder => "a folder",
        FileType.NamedPipe => "a named pipe",
        FileType.CharacterDevice or FileType.BlockDevice => "a device",
        FileType.Socket => "a socket",
        _ => "not a regular file",
    };

    private static string Size(long bytes) => bytes >= 1024 * 1024
        ? $"{bytes / (1024.0 * 1024.0):0.#} MB"
        : $"{bytes} bytes";
}
