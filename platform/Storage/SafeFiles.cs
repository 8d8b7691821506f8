using System.Runtime.InteropServices;

namespace Tetherfall.Platform.Storage;

/// <summary>What stands at a path, without following a link there.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,

    /// <summary>A pipe, socket or device: opening one may block or never end.</summary>
    Special,
}

/// <summary>
/// File operations for the files the game writes itself (preferences, logs, analytics): they never write
/// through a link, never open a pipe or device, and make temporary files exclusively.
/// </summary>
public static class SafeFiles
{
    private const int TypeMask = 0xF000;
    private const int TypeFifo = 0x1000;
    private const int TypeCharDevice = 0x2000;
    private const int TypeDirectory = 0x4000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypeRegular = 0x8000;
    private const int TypeLink = 0xA000;

    private static bool nativeMissing;

    /// <summary>What is at <paramref name="path"/>; a link is reported as a link, not as what it points to.</summary>
    public static FileKind KindOf(string path)
    {
        if (!nativeMissing)
        {
            try
            {
                // The runtime's own native layer reports the file type bits in portable form, the same on
                // every Unix; the status record is far smaller than this buffer.
                Span<byte> status = stackalloc byte[512];
                int result;
                unsafe
                {
                    fixed (byte* p = status)
                    {
                        result = LStat(path, p);
                    }
                }

                if (result != 0)
                {
                    return FileKind.Missing;
                }

                var mode = MemoryMarshal.Read<int>(status[4..]) & TypeMask;
                return mode switch
                {
                    TypeRegular => FileKind.Regular,
                    TypeDirectory => FileKind.Directory,
                    TypeLink => FileKind.Link,
                    TypeFifo or TypeCharDevice or TypeBlockDevice => FileKind.Special,
                    _ => FileKind.Special,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                nativeMissing = true;
            }
        }

        // Without the native call a pipe cannot be told from a file; links and folders still can.
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            return FileKind.Link;
        }

        if (Directory.Exists(path))
        {
            return FileKind.Directory;
        }

        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>Words for a kind in a message: "a folder", "a symbolic link"...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder, not a file",
        FileKind.Link => "a symbolic link (the game does not follow links for the files it writes)",
        FileKind.Special => "not a regular file (a pipe, socket or device)",
        FileKind.Missing => "missing",
        _ => "a file",
    };

    /// <summary>
    /// Makes a new file at <paramref name="path"/> for writing. Whatever file or link stood there is
    /// removed first, and the new one is made exclusively, so nothing is ever written through a link.
    /// </summary>
    public static FileStream CreateExclusive(string path, int bufferSize = 1)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Directory)
        {
            throw new IOException($"'{path}' is a folder");
        }

        if (kind != FileKind.Missing)
        {
            File.Delete(path);
        }

        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize);
    }

    /// <summary>Opens a file to append to; refuses a link, folder, pipe or device at the path.</summary>
    public static FileStream OpenAppend(string path)
    {
        var kind = KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            throw new IOException($"'{path}' is {Describe(kind)}");
        }

        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 1);
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    private static extern unsafe int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);
}
