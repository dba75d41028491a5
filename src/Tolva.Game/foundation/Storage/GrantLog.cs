using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;
using Tolva.Backend;
using Tolva.Engine;

namespace Tolva
{
    /// <summary>
    /// The grants' record log: one file of fixed size, made once and filled with zeros, into which each grant's
    /// record is written in place and flushed. An overwrite inside the file's size changes no metadata, so the flush
    /// is a data flush alone, the cheapest a disk offers.
    /// <para>
    /// Records start on page boundaries (a torn page never reaches an earlier record) and read as: "TGR1", the
    /// batch (random per cleared log), the record's index in the batch, the payload's length, the payload, and the
    /// SHA-256 of everything after the magic. Reading stops at the first record that is torn, of another batch or
    /// out of order, so what an older batch left further on is never read. Clearing the log zeroes its first record.
    /// </para>
    /// </summary>
    public sealed class GrantLog : IDisposable
    {
        public const int kPage = 4096;
        public const int kInitialSize = 64 * kPage;
        const int kHeader = 20;
        const int kHash = 32;
        static ReadOnlySpan<byte> Magic => "TGR1"u8;
        static readonly byte[] s_zeroHeader = new byte[kHeader];

        readonly string m_path;
        SafeFileHandle m_handle;
        long m_size;
        byte[] m_buffer = new byte[2 * kPage];

        /// <summary>Where the next record goes; 0 when the log holds none.</summary>
        public long Offset { get; private set; }
        public long Batch { get; private set; }
        public int Count { get; private set; }

        GrantLog(string path, SafeFileHandle handle, long size)
        {
            m_path = path;
            m_handle = handle;
            m_size = size;
            Batch = NewBatch();
        }

        /// <summary>The size a record of <paramref name="payloadLength"/> bytes takes in the log.</summary>
        public static long RecordSize(int payloadLength) => (kHeader + (long)payloadLength + kHash + kPage - 1) / kPage * kPage;

        public bool Fits(int payloadLength) => Offset + RecordSize(payloadLength) <= m_size;

        /// <summary>
        /// Opens the log at <paramref name="path"/> and reads its records (each payload, in order), or makes a new
        /// empty one. A link in the log's place is removed, never followed.
        /// </summary>
        public static GrantLog Open(string path, List<byte[]> records)
        {
            records?.Clear();
            if (AtomicFile.IsLink(path))
            {
                Debug.LogError("The grant log " + path + " is a link; it is removed and a new log is made");
                AtomicFile.RemoveEntry(path);
            }
            if (!File.Exists(path)) return Create(path);
            var handle = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read);
            try
            {
                var log = new GrantLog(path, handle, RandomAccess.GetLength(handle));
                log.ReadRecords(records);
                if (log.m_size < kInitialSize) log.Grow(kInitialSize);
                return log;
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }

        static GrantLog Create(string path)
        {
            // Made whole beside its place, then renamed in: a log is either absent or all zeros.
            AtomicFile.WriteAllBytes(path, new byte[kInitialSize]);
            DiskFlush.Directory(Path.GetDirectoryName(Path.GetFullPath(path)));
            return new GrantLog(path, File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read), kInitialSize);
        }

        void ReadRecords(List<byte[]> records)
        {
            Offset = 0;
            Count = 0;
            Span<byte> header = stackalloc byte[kHeader];
            Span<byte> hash = stackalloc byte[kHash];
            while (Offset + kHeader + kHash <= m_size)
            {
                if (RandomAccess.Read(m_handle, header, Offset) < kHeader || !header[..4].SequenceEqual(Magic)) break;
                long batch = BinaryPrimitives.ReadInt64LittleEndian(header[4..]);
                int index = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
                int length = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
                if (index != Count || (Count > 0 && batch != Batch) || length < 0 || Offset + RecordSize(length) > m_size) break;
                var record = new byte[kHeader + length + kHash];
                if (RandomAccess.Read(m_handle, record, Offset) < record.Length) break;
                Sha256.HashData(record.AsSpan(4, kHeader - 4 + length), hash);
                if (!hash.SequenceEqual(record.AsSpan(kHeader + length, kHash))) break;
                if (Count == 0) Batch = batch;
                records?.Add(record.AsSpan(kHeader, length).ToArray());
                Offset += RecordSize(length);
                Count++;
            }
            if (Count == 0)
            {
                Offset = 0;
                Batch = NewBatch();
            }
        }

        /// <summary>Writes one record after the others and flushes it: once this returns, the record survives a power cut.</summary>
        public void Append(ReadOnlySpan<byte> payload)
        {
            long size = RecordSize(payload.Length);
            if (Offset + size > m_size) Grow(Math.Max(m_size * 2, Offset + size));
            if (m_buffer.Length < size) m_buffer = new byte[size];
            var span = m_buffer.AsSpan(0, (int)size);
            Magic.CopyTo(span);
            BinaryPrimitives.WriteInt64LittleEndian(span[4..], Batch);
            BinaryPrimitives.WriteInt32LittleEndian(span[12..], Count);
            BinaryPrimitives.WriteInt32LittleEndian(span[16..], payload.Length);
            payload.CopyTo(span[kHeader..]);
            Sha256.HashData(span.Slice(4, kHeader - 4 + payload.Length), span.Slice(kHeader + payload.Length, kHash));
            span[(kHeader + payload.Length + kHash)..].Clear();
            try
            {
                RandomAccess.Write(m_handle, span, Offset);
                DiskFlush.Data(m_handle);
            }
            catch
            {
                // Not flushed: it must not be found later as if it were, so it is unmade (the next record goes here).
                try { RandomAccess.Write(m_handle, s_zeroHeader, Offset); }
                catch (Exception) { }
                throw;
            }
            Offset += size;
            Count++;
        }

        /// <summary>Empties the log (its first record zeroed and flushed); the next record starts a new batch.</summary>
        public void Clear()
        {
            if (Offset == 0 && Count == 0) return;
            RandomAccess.Write(m_handle, s_zeroHeader, 0);
            DiskFlush.Data(m_handle);
            Offset = 0;
            Count = 0;
            Batch = NewBatch();
        }

        void Grow(long size)
        {
            size = (size + kPage - 1) / kPage * kPage;
            var zeros = new byte[kPage];
            for (long at = m_size; at < size; at += kPage) RandomAccess.Write(m_handle, zeros, at);
            // The size changed: a full flush, metadata included.
            DiskFlush.File(m_path);
            m_size = size;
        }

        static long NewBatch()
        {
            long b;
            do b = System.Random.Shared.NextInt64(); while (b == 0);
            return b;
        }

        public void Dispose()
        {
            m_handle?.Dispose();
            m_handle = null;
        }
    }
}
