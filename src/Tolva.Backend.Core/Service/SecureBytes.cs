using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tolva.Backend;

/// <summary>
/// Random secrets and their comparison without the runtime's cryptography library: on Linux its random bytes
/// come from OpenSSL, which the game would load for one token. The kernel's generator (getrandom) is the same
/// source OpenSSL seeds itself from.
/// </summary>
public static class SecureBytes
{
    public static byte[] Random(int count)
    {
        var bytes = new byte[count];
        Fill(bytes);
        return bytes;
    }

    /// <summary>Fills the span with cryptographically secure random bytes.</summary>
    public static void Fill(Span<byte> destination)
    {
        if (OperatingSystem.IsLinux())
            FillFromKernel(destination);
        else
            FillFromRuntime(destination);
    }

    /// <summary>Whether two byte strings are equal, in a time that depends on their length alone.</summary>
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.NoOptimization)]
    public static bool FixedTimeEquals(ReadOnlySpan<byte> left, ReadOnlySpan<byte> right)
    {
        if (left.Length != right.Length)
            return false;
        int difference = 0;
        for (int i = 0; i < left.Length; i++)
            difference |= left[i] ^ right[i];
        return difference == 0;
    }

    private const int EINTR = 4;

    private static void FillFromKernel(Span<byte> destination)
    {
        while (!destination.IsEmpty)
        {
            nint got = getrandom(ref MemoryMarshal.GetReference(destination), (nuint)destination.Length, 0);
            if (got < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == EINTR)
                    continue;
                throw new IOException("The kernel's random generator failed (errno " + errno + ").");
            }
            destination = destination[(int)got..];
        }
    }

    // Kept apart so that the runtime's cryptography assembly is loaded only where it is used.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FillFromRuntime(Span<byte> destination) =>
        System.Security.Cryptography.RandomNumberGenerator.Fill(destination);

    [DllImport("libc", SetLastError = true)]
    private static extern nint getrandom(ref byte buffer, nuint length, uint flags);
}
