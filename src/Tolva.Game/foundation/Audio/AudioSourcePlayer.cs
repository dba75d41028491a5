/*
 * PlayClip takes a source from the idle list, or makes one when it is empty, and moves it to the
 * playing list; LateUpdate brings it back once its clip has ended. FillCo stocks the pool in
 * advance, and the pool grows past that size on demand without shrinking.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>A pool of sound sources for raw clips; sources that finished go back to the idle list at the end of each frame.</summary>
public sealed class AudioSourcePlayer : Behaviour
{
    public sealed class AudioState
    {
        /// <summary>
        /// One node for the state's whole life, so changing lists allocates nothing. A node can be
        /// in one list at a time: AddLast throws if it was not removed first.
        /// </summary>
        public readonly LinkedListNode<AudioState> node;
        public AudioSource audioSource;
        public AudioState() { node = new LinkedListNode<AudioState>(this); }
    }

    public Transform m_thisTransform;
    public string m_audioMixerGroup = SoundManager.kSfxParameter;
    public LinkedList<AudioState> m_idleList = new();
    public LinkedList<AudioState> m_playingList = new();
    public int m_initListSize = 30;

    protected override void Awake() => m_thisTransform ??= transform;

    protected override void Start() => StartCoroutine(FillCo());

    System.Collections.IEnumerator FillCo()
    {
        // One source per frame spreads the cost. Sources already made by early plays count towards
        // the size.
        while (m_idleList.Count + m_playingList.Count < m_initListSize)
        {
            CreateSource();
            yield return null;
        }
    }

    void CreateSource()
    {
        var go = new GameObject("Audio", m_thisTransform ?? transform);
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.outputGroup = m_audioMixerGroup;
        var st = new AudioState { audioSource = src };
        m_idleList.AddLast(st.node);
    }

    /// <summary>
    /// The returned state is in neither list; the caller must add it to m_playingList, or
    /// LateUpdate will not find it.
    /// </summary>
    public AudioState GetFreeAudioSource()
    {
        if (m_idleList.Count == 0) CreateSource();
        var st = m_idleList.First.Value;
        m_idleList.RemoveFirst();
        return st;
    }

    public AudioSource PlayClip(AudioClip clip)
    {
        var st = GetFreeAudioSource();
        m_playingList.AddLast(st.node);
        st.audioSource.gameObject.SetActive(true);
        st.audioSource.clip = clip;
        st.audioSource.Play();
        return st.audioSource;
    }

    public void RecycleAudio(AudioState st)
    {
        if (st.node.List != null) st.node.List.Remove(st.node);
        m_idleList.AddLast(st.node);
        st.audioSource.gameObject.SetActive(false);
    }

    // End-of-frame: every source whose clip ended goes back to the idle list.
    protected override void LateUpdate()
    {
        var n = m_playingList.First;
        while (n != null)
        {
            // Read before recycling, which moves the node to the idle list and changes its Next.
            var next = n.Next;
            if (!n.Value.audioSource.isPlaying) RecycleAudio(n.Value);
            n = next;
        }
    }
}
