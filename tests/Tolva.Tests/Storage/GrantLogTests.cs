/*
 * Lays out grant log records by hand and checks that GrantLog reads and extends them. Record sets
 * each field itself, so a change in the layout GrantLog uses shows up as a mismatch. Both tests
 * place records in a buffer of the initial size, write it to LogPath and open it with a list that
 * receives the payloads. The log must be closed before Dispose deletes the folder.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Tolva.Tests.Storage
{
    /// <summary>The grant log's bytes on disk: what earlier builds wrote stays readable, and new records are written the same way.</summary>
    public sealed class GrantLogTests : IDisposable
    {
        readonly string m_folder = Directory.CreateTempSubdirectory("tolva-grantlog-").FullName;
        string LogPath => Path.Combine(m_folder, "grants.log");

        public void Dispose() => Directory.Delete(m_folder, true);

        // A record as the format defines it, hashed by the runtime's SHA-256.
        static byte[] Record(long batch, int index, byte[] payload)
        {
            var record = new byte[GrantLog.RecordSize(payload.Length)];
            "TGR1"u8.CopyTo(record);
            BinaryPrimitives.WriteInt64LittleEndian(record.AsSpan(4), batch);
            BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(12), index);
            BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(16), payload.Length);
            payload.CopyTo(record, 20);
            // The digest covers batch, index, length and payload but not the four-byte mark: with
            // a 30-byte payload it hashes bytes 4 to 49 and is stored in bytes 50 to 81.
            SHA256.HashData(record.AsSpan(4, 16 + payload.Length), record.AsSpan(20 + payload.Length, 32));
            return record;
        }

        static byte[] Payload(int length, int seed)
        {
            var payload = new byte[length];
            new Random(seed).NextBytes(payload);
            return payload;
        }

        [Fact]
        public void A_log_written_by_the_format_reads_back_and_new_records_match_it_byte_for_byte()
        {
            // An empty payload is a valid record, and 20 bytes of header plus 32 of digest bring
            // the third one to exactly 4096.
            var payloads = new[] { Payload(0, 1), Payload(44, 2), Payload(4096 - 52, 3), Payload(9000, 4) };
            var file = new byte[GrantLog.kInitialSize];
            int at = 0;
            for (int i = 0; i < 3; i++)
            {
                var record = Record(77, i, payloads[i]);
                record.CopyTo(file, at);
                at += record.Length;
            }
            File.WriteAllBytes(LogPath, file);

            var read = new List<byte[]>();
            using (var log = GrantLog.Open(LogPath, read))
            {
                Assert.Equal(payloads[..3], read);
                Assert.Equal(77, log.Batch);
                log.Append(payloads[3]);
            }
            var written = File.ReadAllBytes(LogPath);
            // The appended record must start where the third ended and carry on its numbering:
            // index 3, same batch.
            var expected = Record(77, 3, payloads[3]);
            Assert.Equal(expected, written.AsSpan(at, expected.Length).ToArray());
        }

        [Fact]
        public void A_record_whose_digest_does_not_match_ends_the_log()
        {
            var file = new byte[GrantLog.kInitialSize];
            var first = Record(5, 0, Payload(30, 1));
            var second = Record(5, 1, Payload(30, 2));
            // Flips one bit in the last byte of the digest, so a comparison that stopped short
            // would miss it.
            second[20 + 30 + 31] ^= 1;
            first.CopyTo(file, 0);
            second.CopyTo(file, first.Length);
            File.WriteAllBytes(LogPath, file);

            var read = new List<byte[]>();
            using var log = GrantLog.Open(LogPath, read);
            Assert.Single(read);
            Assert.Equal(first.Length, log.Offset);
        }
    }
}
