using System.Runtime.InteropServices;

namespace Threefold.Engine;

internal enum FileKind { Missing, Regular, Directory, Other }

/// <summary>What a path names, without opening it (opening a pipe would wait for a writer).</summary>
internal static class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;
    private static bool s_noStatx;

    /// <summary>The file a path finally leads to through any symlinks; the path itself when it
    /// is none. A loop of links throws an <see cref="IOException"/>.</summary>
    public static string ResolveTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    /// <summary>The kind of what the path names, following symlinks.</summary>
    public static FileKind Of(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsLinux() && !s_noStatx)
        {
            var buffer = new byte[256];
            try
            {
                if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return FileKind.Missing;
                var type = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
                return type switch
                {
                    RegularType => FileKind.Regular,
                    DirectoryType => FileKind.Directory,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // An old C library: fall back to what .NET itself can tell.
                s_noStatx = true;
            }
        }
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Other : FileKind.Regular;
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
