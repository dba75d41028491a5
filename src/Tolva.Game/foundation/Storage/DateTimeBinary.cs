using Tolva.Engine;

namespace Tolva
{
    /// <summary>
    /// Local dates as one 64-bit number: bit 63 set, the low 62 bits the instant in UTC ticks. This is what
    /// DateTime.ToBinary writes for local times, so values stored by either read back the same.
    /// </summary>
    public static class DateTimeBinary
    {
        /// <summary>The stored form of a local date-time; unspecified times count as local, UTC ones are converted.</summary>
        public static long ToBinary(DateTime local)
        {
            if (local.Kind == DateTimeKind.Utc) local = local.ToLocalTime();
            else if (local.Kind == DateTimeKind.Unspecified) local = DateTime.SpecifyKind(local, DateTimeKind.Local);
            return local.ToBinary();
        }

        /// <summary>A date alone: that day at 00:00 local.</summary>
        public static long DateToBinary(DateTime local)
        {
            return ToBinary(AsLocal(local).Date);
        }

        public static long Today()
        {
            return ToBinary(GameClock.Now.Date);
        }

        /// <summary>The local date-time of a stored value; 0 reads as DateTime.MinValue, a value out of range too (logged).</summary>
        public static DateTime FromBinary(long value)
        {
            if (TryFromBinary(value, out var result)) return result;
            Debug.LogError("Stored date " + value + " is out of range; reading it as the earliest date");
            return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Local);
        }

        public static bool TryFromBinary(long value, out DateTime local)
        {
            try
            {
                local = AsLocal(DateTime.FromBinary(value));
                return true;
            }
            catch (ArgumentException)
            {
                local = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Local);
                return false;
            }
        }

        static DateTime AsLocal(DateTime t)
        {
            if (t.Kind == DateTimeKind.Local) return t;
            if (t.Kind == DateTimeKind.Utc) return t.ToLocalTime();
            return DateTime.SpecifyKind(t, DateTimeKind.Local);
        }
    }
}
