namespace Tolva.Engine;

/// <summary>
/// Decides, frame by frame, whether a host draws and presents or skips a frame that would look like the last one.
/// A frame may be skipped only when the picture it would draw is already on the screen. Comparing with the last
/// picture drawn is not enough: a host that runs several updates before one present (catching up after a slow
/// frame) can draw a new picture into its target in one update and skip presenting it in the next, which looks the
/// same; the window would then show the old picture until something on screen changes.
/// </summary>
public sealed class FramePresentGate
{
    ulong m_lastHash;
    bool m_hasDrawn;
    bool m_unpresented;

    public int SkippedFrames { get; private set; }

    /// <summary>
    /// The frame's signature, and whether the render target is the one last drawn into. Returns whether the frame
    /// must be drawn into the target; <paramref name="present"/> says whether the host's present must run.
    /// </summary>
    public bool Decide(ulong hash, bool sameTarget, out bool present)
    {
        bool same = sameTarget && m_hasDrawn && hash == m_lastHash;
        m_lastHash = hash;
        if (same)
        {
            SkippedFrames++;
            present = m_unpresented;
            return false;
        }
        m_hasDrawn = true;
        m_unpresented = true;
        present = true;
        return true;
    }

    /// <summary>The host presented the target: what it holds is on the screen.</summary>
    public void Presented() => m_unpresented = false;
}
