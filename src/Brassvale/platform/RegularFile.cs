using System.Globalization;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace Brassvale.Platform;

/// <summary>
/// Reads a whole file that must be a plain file on disk, and never more than a cap. A named pipe in a file's
/// place blocks open() until something writes to it and a device never ends, so both are refused before a byte
/// is read; the length the file system reports is not trusted either: at most cap + 1 bytes are ever read.
/// </summary>
/// <remarks>
/// .NET reports a pipe or a device as an ordinary file (FileAttributes.Normal), so on Linux the file type comes
/// from statx(2), and the file is opened non-blocking and checked again, in case its name was swapped between.
/// Elsewhere only folders are told apart; the cap still bounds what is read.
/// </remarks>
public static partial class RegularFile
{
    public enum Status
    {
        Read,
        Missing,
        NotRegular,
        TooLarge,
        Unreadable,
    }

    /// <summary>
    /// The bytes when <see cref="Status"/> is Read; otherwise <see cref="Detail"/> says what was found (a named
    /// pipe), the cap passed or the system's error.
    /// </summary>
    public readonly record struct Result(Status Status, byte[]? Bytes, string Detail)
    {
        /// <summary>The opened file, from <see cref="Open"/> only.</summary>
        public FileStream? Stream { get; init; }

        /// <summary>Why the file was not read, worded to follow its name ("is a named pipe, not a file").</summary>
        public string Reason => Status switch
        {
            Status.Read => "was read",
            Status.Missing => "does not exist",
            Status.NotRegular => "is " + Detail + ", not a file",
            Status.TooLarge => "is larger than " + Detail,
            _ => "could not be read (" + Detail + ")",
        };
    }

    /// <summary>The file at <paramref name="path"/> (links followed), if it is a plain file of at most <paramref name="cap"/> bytes.</summary>
    public static Result Read(string path, int cap)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(cap);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(cap, Array.MaxLength - 1);
        return Checked(path, cap, static (handle, size, cap) =>
        {
            using (handle)
                return ReadAtMost(handle, size, cap);
        });
    }

    /// <summary>
    /// The same checks as <see cref="Read"/>, but the plain file is left open instead of read whole: with Status
    /// Read, <see cref="Result.Stream"/> reads it from the start and belongs to the caller.
    /// </summary>
    public static Result Open(string path, int cap)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(cap);
        return Checked(path, cap, static (handle, _, _) =>
        {
            try
            {
                return new Result(Status.Read, null, string.Empty) { Stream = new FileStream(handle, FileAccess.Read, 4096) };
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        });
    }

    private static Result Checked(string path, int cap, Func<SafeFileHandle, long, int, Result> use)
    {
        try
        {
            return OperatingSystem.IsLinux() ? OpenOnLinux(path, cap, use) : OpenPortably(path, cap, use);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e is FileNotFoundException or DirectoryNotFoundException
                ? new Result(Status.Missing, null, string.Empty)
                : new Result(Status.Unreadable, null, e.Message);
        }
    }

    /// <summary>"4 MiB", "64 KiB" or "100 bytes", for messages about a cap.</summary>
    public static string FormatSize(long bytes)
    {
        var culture = CultureInfo.InvariantCulture;
        if (bytes >= 1 << 20 && bytes % (1 << 20) == 0)
            return (bytes >> 20).ToString(culture) + " MiB";
        if (bytes >= 1 << 10 && bytes % (1 << 10) == 0)
            return (bytes >> 10).ToString(culture) + " KiB";
        return bytes.ToString(culture) + " bytes";
    }

    private static Result TooLarge(int cap) => new(Status.TooLarge, null, FormatSize(cap));

    /// <summary>
    /// What stands at <paramref name="path"/> itself, a final symbolic link not followed: null for nothing at all or a
    /// plain file, else what it is ("a named pipe", "a symbolic link", "a character device", "a folder").
    /// </summary>
    public static string? NotPlainAt(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux())
        {
            if (Stat(AtFdCwd, path, AtSymlinkNoFollow, out var mode, out _) is { } failed)
                return failed.Status == Status.Missing ? null : failed.Detail;
            return IsRegular(mode) ? null : NotRegular(mode).Detail;
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
            return "a symbolic link";
        return Directory.Exists(path) ? "a folder" : null;
    }

    [SupportedOSPlatform("linux")]
    private static Result OpenOnLinux(string path, int cap, Func<SafeFileHandle, long, int, Result> use)
    {
        // Looked at by name first, so a pipe or a device is never even opened.
        if (Stat(AtFdCwd, path, 0, out var mode, out var size) is { } missing)
            return missing;
        if (!IsRegular(mode))
            return NotRegular(mode);
        if (size > cap)
            return TooLarge(cap);

        var fd = open(path, ORdOnly | ONonBlock | OCloExec | ONoCtty);
        if (fd < 0)
            return FromErrno(Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var refused = Stat(fd, string.Empty, AtEmptyPath, out mode, out size)
            ?? (!IsRegular(mode) ? NotRegular(mode) : size > cap ? TooLarge(cap) : null);
        if (refused is { } no)
        {
            handle.Dispose();
            return no;
        }
        return use(handle, size, cap);
    }

    private static Result OpenPortably(string path, int cap, Func<SafeFileHandle, long, int, Result> use)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return Directory.Exists(path)
                ? new Result(Status.NotRegular, null, "a folder")
                : new Result(Status.Missing, null, string.Empty);
        }
        if (info.Length > cap)
            return TooLarge(cap);
        return use(File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read), info.Length, cap);
    }

    // The reported length sizes the buffer, nothing more: a file may be longer than it says (/proc) or grow meanwhile.
    private static Result ReadAtMost(SafeFileHandle handle, long expected, int cap)
    {
        var buffer = new byte[(int)Math.Clamp(expected, 0, cap)];
        var total = 0;
        Span<byte> probe = stackalloc byte[1];
        while (true)
        {
            if (total < buffer.Length)
            {
                var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (read == 0)
                    break;
                total += read;
                continue;
            }
            if (RandomAccess.Read(handle, probe, total) == 0)
                break;
            if (total >= cap)
                return TooLarge(cap);
            Array.Resize(ref buffer, (int)Math.Min(cap, Math.Max(4096L, 2L * buffer.Length)));
            buffer[total++] = probe[0];
        }
        if (total < buffer.Length)
            Array.Resize(ref buffer, total);
        return new Result(Status.Read, buffer, string.Empty);
    }

    private static Result NotRegular(uint mode)
    {
        var what = (mode & SIfMt) switch
        {
            SIfDir => "a folder",
            SIfFifo => "a named pipe",
            SIfChr => "a character device",
            SIfBlk => "a block device",
            SIfSock => "a socket",
            SIfLnk => "a symbolic link",
            _ => "a special file",
        };
        return new Result(Status.NotRegular, null, what);
    }

    private static Result FromErrno(int errno) => errno is ENoEnt or ENotDir
        ? new Result(Status.Missing, null, string.Empty)
        : new Result(Status.Unreadable, null, Marshal.GetPInvokeErrorMessage(errno));

    private static bool IsRegular(uint mode) => (mode & SIfMt) == SIfReg;

    [SupportedOSPlatform("linux")]
    private static unsafe Result? Stat(int directory, string path, int flags, out uint mode, out long size)
    {
        // struct statx has the same layout on every Linux architecture: stx_mode is a u16 at 28, stx_size a u64 at 40,
        // both in the machine's byte order.
        var buffer = stackalloc byte[StatxBytes];
        if (statx(directory, path, flags, StatxType | StatxSize, buffer) != 0)
        {
            mode = 0;
            size = 0;
            return FromErrno(Marshal.GetLastPInvokeError());
        }
        var fields = new ReadOnlySpan<byte>(buffer, StatxBytes);
        mode = MemoryMarshal.Read<ushort>(fields[28..]);
        var raw = MemoryMarshal.Read<ulong>(fields[40..]);
        size = raw > long.MaxValue ? long.MaxValue : (long)raw;
        return null;
    }

    private const int StatxBytes = 256;
    private const int AtFdCwd = -100;
    private const int AtEmptyPath = 0x1000;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;

    // The generic Linux values, shared by x86, x86-64, ARM, ARM64, RISC-V, LoongArch, s390x and PowerPC.
    private const int ORdOnly = 0;
    private const int ONoCtty = 0x100;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;

    private const uint SIfMt = 0xF000;
    private const uint SIfSock = 0xC000;
    private const uint SIfLnk = 0xA000;
    private const uint SIfReg = 0x8000;
    private const uint SIfBlk = 0x6000;
    private const uint SIfDir = 0x4000;
    private const uint SIfChr = 0x2000;
    private const uint SIfFifo = 0x1000;

    private const int ENoEnt = 2;
    private const int ENotDir = 20;

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);
}
