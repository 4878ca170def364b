using System.Runtime.InteropServices;

namespace Quorvel.Platform;

/// <summary>
/// Reads small files that the player's system may have replaced by anything: only a regular file is opened
/// (a pipe would block the start, a device could be endless), and never more than a stated number of bytes.
/// </summary>
internal static class RegularFile
{
    /// <summary>The whole file; <see cref="InvalidDataException"/> when it is no regular file or longer than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        RequireRegular(path);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // The length the system reports is only a hint; what counts is what the reads deliver.
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(0, fs.CanSeek ? fs.Length : 0) + 1)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw new InvalidDataException($"the file is longer than {maxBytes} bytes");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            var n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new InvalidDataException($"the file is longer than {maxBytes} bytes");
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>Throws <see cref="InvalidDataException"/> when the path (links followed) is a pipe, device, socket or folder.</summary>
    public static void RequireRegular(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var attributes = File.GetAttributes(path);
            if ((attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0)
                throw new InvalidDataException("it is not a regular file");
            return;
        }
        var type = UnixFileType(path);
        if (type is { } t && t != RegularType) throw new InvalidDataException($"it is not a regular file (type {t >> 12:X})");
    }

    private const int TypeMask = 0xF000, RegularType = 0x8000;
    private static bool s_noStat;

    /// <summary>The file type bits, links followed; null where the runtime cannot tell.</summary>
    private static int? UnixFileType(string path)
    {
        if (s_noStat) return null;
        // The runtime's own native shim, which reports the mode at a fixed place whatever the C library's layout.
        var status = new byte[256];
        int result;
        try
        {
            result = Stat(path, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_noStat = true;
            return null;
        }
        if (result != 0)
        {
            // The open that follows reports why (missing, no permission) in the usual way.
            return null;
        }
        return BitConverter.ToInt32(status, 4) & TypeMask;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);
}
