using System.Runtime.InteropServices;
using System.Text;

namespace Coaster.Runtime.Services;

public enum FileKind { Missing, Regular, Directory, Other }

/// <summary>
/// What a path names, following links, without opening it: opening a FIFO blocks until a writer
/// comes, and reading a device such as /dev/zero never ends, so files the game reads are checked first.
/// </summary>
public static class FileKinds
{
    public static FileKind Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (!OperatingSystem.IsLinux()) return FileKind.Regular;
        try
        {
            var buffer = new byte[256];
            var name = Encoding.UTF8.GetBytes(path + "\0");
            if (NativeMethods.statx(AtFdCwd, name, 0, StatxType, buffer) != 0) return FileKind.Missing;
            var mode = BitConverter.ToUInt16(buffer, StatxModeOffset) & TypeMask;
            return mode switch
            {
                RegularType => FileKind.Regular,
                DirectoryType => FileKind.Directory,
                _ => FileKind.Other,
            };
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without statx: fall back to what .NET can tell.
            return FileKind.Regular;
        }
    }

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/>; anything else (a device, a FIFO, a
    /// folder, a bigger file, an unreadable one) gives null and the reason.
    /// </summary>
    public static byte[]? ReadRegular(string path, long maxBytes, out string? refusal)
    {
        refusal = null;
        switch (Of(path))
        {
            case FileKind.Missing:
                refusal = IsLink(path) ? "it is a link that leads to no file: broken, or a loop" : "it is missing";
                return null;
            case FileKind.Directory:
                refusal = "it is a folder";
                return null;
            case FileKind.Other:
                refusal = "it is not a regular file";
                return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > maxBytes)
            {
                refusal = $"it is larger than {maxBytes} bytes";
                return null;
            }
            // The length is checked again while reading: the file may grow in between.
            var bytes = new byte[stream.Length];
            var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (stream.ReadByte() >= 0)
            {
                refusal = "it grew while being read";
                return null;
            }
            return read == bytes.Length ? bytes : bytes[..read];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            refusal = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// The file a path names (device and inode, not following a final link), or null where that cannot
    /// be told; with <paramref name="fd"/> the file an open descriptor refers to instead.
    /// </summary>
    public static (ulong Device, ulong Inode)? Identity(string path, int fd = AtFdCwd)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var buffer = new byte[256];
            var name = Encoding.UTF8.GetBytes(path + "\0");
            var flags = fd == AtFdCwd ? AtSymlinkNoFollow : AtEmptyPath;
            if (NativeMethods.statx(fd, name, flags, StatxIno, buffer) != 0) return null;
            var inode = BitConverter.ToUInt64(buffer, StatxInoOffset);
            var device = ((ulong)BitConverter.ToUInt32(buffer, StatxDevMajorOffset) << 32) | BitConverter.ToUInt32(buffer, StatxDevMajorOffset + 4);
            return (device, inode);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>True when <paramref name="path"/> is itself a symbolic link.</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const uint StatxIno = 0x100;
    // struct statx: stx_ino at 32; stx_dev_major and stx_dev_minor at 136 and 140.
    private const int StatxInoOffset = 32, StatxDevMajorOffset = 136;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28; // struct statx: mask, blksize, attributes, nlink, uid, gid, then mode
    private const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int statx(int dirfd, byte[] pathname, int flags, uint mask, byte[] statxbuf);
    }
}
