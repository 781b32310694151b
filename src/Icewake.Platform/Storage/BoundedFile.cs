using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Icewake.Platform.Storage;

/// <summary>
/// Reads a whole file only when it is a plain file of a sane size. A save or content file that is really a
/// pipe would block the start for ever, and one linked to an endless device would fill memory; both are
/// refused with a <see cref="FileRefusedException"/> instead.
/// </summary>
public static class BoundedFile
{
    /// <summary>Saves and preference files are a few kilobytes.</summary>
    public const long RecordLimit = 4L << 20;

    /// <summary>The largest level scene is a few hundred kilobytes.</summary>
    public const long ContentLimit = 16L << 20;

    /// <summary>Sounds, fonts and textures.</summary>
    public const long MediaLimit = 64L << 20;

    public static byte[] ReadAllBytes(string path, long limit)
    {
        using var stream = OpenRead(path);
        long declared = stream.Length;
        if (declared > limit) throw new FileRefusedException(path, $"it is {declared:N0} bytes, more than the {limit:N0} allowed");
        var buffer = new MemoryStream((int)Math.Max(declared, 0) + 1);
        var chunk = new byte[64 * 1024];
        while (true)
        {
            int read = stream.Read(chunk, 0, chunk.Length);
            if (read == 0) break;
            buffer.Write(chunk, 0, read);
            // A device reports no size and never ends; a plain file holds what it says.
            if (buffer.Length > declared) throw new FileRefusedException(path, "it is not a plain file (it holds more than its size)");
        }
        return buffer.ToArray();
    }

    /// <summary>The text of a UTF-8 file (a byte-order mark is allowed); invalid UTF-8 is refused.</summary>
    public static string ReadAllText(string path, long limit) => DecodeUtf8(ReadAllBytes(path, limit), path);

    public static string DecodeUtf8(ReadOnlySpan<byte> bytes, string path)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (System.Text.DecoderFallbackException e)
        {
            int at = Math.Clamp(e.Index, 0, bytes.Length);
            int line = 1 + bytes[..at].Count((byte)'\n');
            throw new FileRefusedException(path, "it is not valid UTF-8 text", line);
        }
    }

    private static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Opens a plain file for reading; pipes, sockets and folders are refused without waiting on them.</summary>
    public static FileStream OpenRead(string path)
    {
        if (Directory.Exists(path)) throw new FileRefusedException(path, "it is a folder, not a file");
        if (!File.Exists(path)) throw new FileNotFoundException($"'{path}' does not exist", path);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            // Opened without waiting, so a pipe with no writer cannot hold the start; a pipe cannot seek.
            int flags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 : 0x4 | 0x1000000;
            int fd = Native.open(path, flags);
            if (fd < 0) throw new IOException($"'{path}' could not be opened (error {Marshal.GetLastPInvokeError()})");
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            FileStream stream;
            try
            {
                stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
            if (!stream.CanSeek)
            {
                stream.Dispose();
                throw new FileRefusedException(path, "it is not a plain file (a pipe or socket)");
            }
            return stream;
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
    }

    private static class Native
    {
#pragma warning disable SYSLIB1054 // a plain import keeps the project free of unsafe code
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore SYSLIB1054
    }
}

/// <summary>A file that is not read at all: not a plain file, too large, or not text where text is needed.</summary>
public sealed class FileRefusedException(string path, string reason, int line = 0)
    : IOException(line > 0 ? $"'{path}' is not read: {reason} (line {line})" : $"'{path}' is not read: {reason}")
{
    public string FilePath { get; } = path;

    public string Reason { get; } = reason;

    /// <summary>The line where the text went wrong, or 0 when the whole file is refused.</summary>
    public int Line { get; } = line;
}
