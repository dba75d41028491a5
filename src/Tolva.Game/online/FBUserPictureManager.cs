/*
 * Turns requests for pictures into a few parallel downloads. RequestLoadPicture hands back a
 * PictureState at once and queues it in m_standbyList; DispatchAsync moves entries from there to
 * m_runningList, and DownloadAsync fills in the texture on that same object, so a caller can watch
 * hasPicture. The hint must be set by the dispatcher's first check, a frame after it starts, or
 * the loop ends. HintForRunning starts nothing by itself: entries left in the queue wait for a
 * later request to start the dispatcher.
 */
using Tolva.Backend;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The players' profile pictures, cached for the run by social user id: newest request first, at most five
/// downloads at a time, and only while the leaderboard page is visible.
/// </summary>
public sealed class FBUserPictureManager : Singleton<FBUserPictureManager>
{
    public const int kMaxRunning = 5;

    public sealed class PictureState
    {
        public string fbId = "";
        public bool isInRequest;
        public Texture2D texture;
        public bool hasPicture;
        /// <summary>
        /// Made once with the state and reused; its List is null while the state is not queued.
        /// </summary>
        public LinkedListNode<PictureState> standbyNode;
    }

    public readonly Dictionary<string, PictureState> m_maps = new();
    public readonly List<PictureState> m_runningList = new();
    public readonly LinkedList<PictureState> m_standbyList = new();
    public bool m_loadIsRunning;
    public bool m_requestStop;
    public bool m_hintForRunning;
    public int m_updateVersion;

    /// <summary>The state of a picture, asking for it when it has none; null for an id that is not digits only.</summary>
    public PictureState RequestLoadPicture(string fbId)
    {
        if (!InputRules.IsPictureId(fbId)) return null;
        if (!m_maps.TryGetValue(fbId, out var state))
        {
            state = new PictureState { fbId = fbId };
            state.standbyNode = new LinkedListNode<PictureState>(state);
            m_maps.Add(fbId, state);
        }
        if (!state.hasPicture && !state.isInRequest)
        {
            // A node can be in a list only once, so it is taken out before it goes to the newest
            // end.
            if (state.standbyNode.List != null) m_standbyList.Remove(state.standbyNode);
            m_standbyList.AddLast(state.standbyNode);
            // DispatchAsync sets the flag before its first await, so many requests in one frame
            // start a single loop.
            if (!m_loadIsRunning) DispatchAsync().Forget();
        }
        return state;
    }

    public void HintForRunning() => m_hintForRunning = true;

    public void HintForStop() => m_hintForRunning = false;

    public void Stop()
    {
        // Set with no loop running, the flag would end the next loop at its first check.
        if (m_loadIsRunning) m_requestStop = true;
    }

    public static Sprite CreateSprite(Texture2D texture) => PictureDecoder.CreateSprite(texture);

    async Task DispatchAsync()
    {
        m_loadIsRunning = true;
        try
        {
            while (true)
            {
                await Frames.NextFrame();
                if (this == null || m_standbyList.Count == 0 || m_requestStop || !m_hintForRunning) break;
                // With five running the loop looks again next frame; otherwise it starts at most
                // one download per frame.
                if (m_runningList.Count >= kMaxRunning) continue;
                var node = m_standbyList.Last;
                m_standbyList.RemoveLast();
                var state = node.Value;
                if (state.hasPicture || state.isInRequest) continue;
                m_runningList.Add(state);
                state.isInRequest = true;
                DownloadAsync(state).Forget();
            }
        }
        finally
        {
            m_loadIsRunning = false;
            m_requestStop = false;
        }
    }

    async Task DownloadAsync(PictureState state)
    {
        state.isInRequest = true;
        try
        {
            var pf = PlayFabManager.Instance;
            if (!pf) return;
            string id = state.fbId;
            var r = await pf.CallAsync(async (c, ct) =>
            {
                var png = await c.GetProfilePictureAsync(id, ct).ConfigureAwait(false);
                return png.Ok ? BackendResult<Texture2D>.Success(PictureDecoder.Decode(png.Value)) : BackendResult<Texture2D>.Fail(png.Error);
            });
            if (r.Ok && r.Value != null)
            {
                state.texture = r.Value;
                state.hasPicture = true;
            }
            else if (!r.Ok) Debug.LogWarning("Picture " + id + ": " + r.Error);
        }
        catch (Exception e)
        {
            Debug.LogWarning("Picture " + state.fbId + ": " + e.Message);
        }
        finally
        {
            // Reached on each way out, so the slot is freed; after a failure hasPicture stays
            // false and the next request queues the picture again.
            state.isInRequest = false;
            m_runningList.Remove(state);
        }
    }
}
