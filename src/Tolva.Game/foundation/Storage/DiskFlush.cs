using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tolva
{
    /// <summary>
    /// Flushes to the disk itself, below what FileStream offers: the data of an open file alone (no metadata, so an
    /// overwrite inside a file's existing size needs no journal commit of the file system), a file by its path, and
    /// a folder's entries (a rename reaches the disk only with its folder).
    /// </summary>
    public static class DiskFlush
    {
        static readonly bool s_posix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

        /// <summary>The data written through <paramref name="handle"/> (and the size, when it grew).</summary>
        public static void Data(SafeFileHandle handle)
        {
            if (s_posix)
            {
                int fd = (int)handle.DangerousGetHandle();
                int rc = OperatingSystem.IsLinux() ? fdatasync(fd) : fsync(fd);
                if (rc != 0) throw new IOException("flushing to disk failed (errno " + Marshal.GetLastPInvokeError() + ")");
                return;
            }
            if (!FlushFileBuffers(handle)) throw new IOException("flushing to disk failed (error " + Marshal.GetLastPInvokeError() + ")");
        }

        /// <summary>The whole file at <paramref name="path"/>: its content and its metadata.</summary>
        public static void File(string path)
        {
            if (s_posix)
            {
                using var handle = System.IO.File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (fsync((int)handle.DangerousGetHandle()) != 0)
                    throw new IOException("flushing " + path + " to disk failed (errno " + Marshal.GetLastPInvokeError() + ")");
                return;
            }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, 1);
            fs.Flush(true);
        }

        /// <summary>
        /// The folder's entries (files created, renamed or removed in it). Where a folder cannot be opened (Windows),
        /// the file system keeps its entries in its own journal and nothing is done.
        /// </summary>
        public static void Directory(string dir)
        {
            if (!s_posix) return;
            int fd = open(dir, kO_RDONLY);
            if (fd < 0) throw new IOException("cannot open folder " + dir + " to flush it (errno " + Marshal.GetLastPInvokeError() + ")");
            try
            {
                if (fsync(fd) != 0) throw new IOException("flushing folder " + dir + " failed (errno " + Marshal.GetLastPInvokeError() + ")");
            }
            finally
            {
                close(fd);
            }
        }

        const int kO_RDONLY = 0;

        [DllImport("kernel32.dll", SetLastError = true)]
        static extern bool FlushFileBuffers(SafeFileHandle handle);

        [DllImport("libc", SetLastError = true)]
        static extern int fdatasync(int fd);

        [DllImport("libc", SetLastError = true)]
        static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        static extern int close(int fd);
    }
}
