/*
 * Checks the conversion of local times to a long and back in the layout of .NET's
 * DateTime.ToBinary. A stored value has its top bit set, bit 62 clear and the UTC ticks in the low
 * 62 bits, and reading turns it back into local time. Values outside the valid range must give the
 * earliest date instead of throwing.
 */
namespace Tolva.Tests.Storage
{
    public class DateTimeBinaryTests : StorageFixture
    {
        /// <summary>
        /// The constant is larger than the biggest long, so the cast needs unchecked to compile.
        /// </summary>
        const long kLocalBit = unchecked((long)0x8000000000000000UL);
        const long kTicksMask = 0x3FFFFFFFFFFFFFFFL;

        /// <summary>
        /// The first time falls into the hour skipped by the clock change in zones such as Central
        /// Europe. The second has ticks below a millisecond, which must not be rounded away, and
        /// the last has no kind and must be taken as local.
        /// </summary>
        public static IEnumerable<object[]> LocalTimes() => new[]
        {
            new object[] { new DateTime(2024, 3, 31, 2, 30, 0, DateTimeKind.Local) },
            new object[] { new DateTime(2025, 7, 1, 23, 59, 59, 999, DateTimeKind.Local).AddTicks(1234) },
            new object[] { new DateTime(1999, 12, 31, 0, 0, 0, DateTimeKind.Local) },
            new object[] { new DateTime(2024, 10, 27, 12, 0, 0, DateTimeKind.Unspecified) },
        };

        [Theory]
        [MemberData(nameof(LocalTimes))]
        public void Local_times_round_trip_in_the_dotnet_form(DateTime time)
        {
            var stored = DateTimeBinary.ToBinary(time);

            Assert.NotEqual(0, stored & kLocalBit);
            Assert.Equal(0, stored & (1L << 62));
            Assert.Equal(DateTime.SpecifyKind(time, DateTimeKind.Local).ToUniversalTime().Ticks, stored & kTicksMask);
            var back = DateTimeBinary.FromBinary(stored);
            Assert.Equal(DateTimeKind.Local, back.Kind);
            Assert.Equal(time.Ticks, back.Ticks);
            // Values that .NET itself wrote for local times read back the same.
            Assert.Equal(time.Ticks, DateTimeBinary.FromBinary(DateTime.SpecifyKind(time, DateTimeKind.Local).ToBinary()).Ticks);
        }

        [Fact]
        public void Utc_input_is_stored_as_the_same_instant()
        {
            var utc = new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Utc);
            // The value comes back as local time, and DateTime equality compares ticks without
            // regard to kind, so it is converted to UTC first.
            Assert.Equal(utc, DateTimeBinary.FromBinary(DateTimeBinary.ToBinary(utc)).ToUniversalTime());
        }

        [Fact]
        public void A_date_alone_is_midnight_local()
        {
            var back = DateTimeBinary.FromBinary(DateTimeBinary.DateToBinary(new DateTime(2024, 2, 29, 17, 45, 3, DateTimeKind.Local)));
            Assert.Equal(new DateTime(2024, 2, 29), back.Date);
            Assert.Equal(TimeSpan.Zero, back.TimeOfDay);
            Assert.Equal(DateTime.Today, DateTimeBinary.FromBinary(DateTimeBinary.Today()));
        }

        [Fact]
        public void Zero_and_out_of_range_values_read_as_the_earliest_date_without_throwing()
        {
            // Zero is read quietly as the earliest date, while the out-of-range value below gives
            // the same date but logs an error.
            Assert.Equal(DateTime.MinValue.Ticks, DateTimeBinary.FromBinary(0).Ticks);
            Assert.Empty(m_errors);
            Assert.Equal(DateTime.MinValue.Ticks, DateTimeBinary.FromBinary(DateTime.MaxValue.Ticks + 1).Ticks);
            // One tick past the maximum still leaves the top two bits clear, so only the range
            // check can reject it.
            Assert.False(DateTimeBinary.TryFromBinary(DateTime.MaxValue.Ticks + 1, out _));
            Assert.NotEmpty(m_errors);
        }
    }
}
