/*
 * Plays a short count popup through one coroutine, which ShowInfo starts and ShowCo runs. Awake
 * fills in missing references and leaves label and animator off, so nothing shows until the first
 * call. ShowCo then sets the sorting order, writes the count, plays the state from its beginning
 * and switches both off again. A new call replaces a popup that is still playing.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>A floating "+ N" in the world that plays its "Show" state once and hides again.</summary>
public sealed class NumberAddedInfoEffect : Behaviour
{
    public const string kShowState = "Show";

    public TextMesh m_countLabel;
    public Animator m_animator;
    public SortingGroup m_sortingGroup;
    Coroutine m_routine;

    protected override void Awake()
    {
        if (m_countLabel == null) m_countLabel = GetComponentInChildren<TextMesh>(true);
        if (m_animator == null) m_animator = GetComponent<Animator>();
        if (m_sortingGroup == null) m_sortingGroup = GetComponent<SortingGroup>();
        if (m_countLabel != null) m_countLabel.gameObject.SetActive(false);
        if (m_animator != null) m_animator.enabled = false;
    }

    /// <summary>Shows "+ count" just above the canvas it sits under, or at <paramref name="forceSortingOrder"/> when that is not 0.</summary>
    public void ShowInfo(int count, int forceSortingOrder = 0)
    {
        // Without the stop, the older run would reach its end first and hide the label under the
        // newer one.
        if (m_routine != null) StopCoroutine(m_routine);
        m_routine = StartCoroutine(ShowCo(count, forceSortingOrder));
    }

    IEnumerator ShowCo(int count, int forceSortingOrder)
    {
        // The canvas is read a frame later, so a parent set right after the call still counts.
        yield return null;
        var canvas = GameUtility.GetCanvas(transform);
        if (m_sortingGroup != null)
        {
            if (canvas != null)
            {
                m_sortingGroup.sortingLayerName = canvas.sortingLayerName;
                // With the canvas at 20, a forced order of 0 gives 21 and one of 50 gives 50.
                m_sortingGroup.sortingOrder = forceSortingOrder != 0 ? forceSortingOrder : canvas.sortingOrder + 1;
            }
            else if (forceSortingOrder != 0) m_sortingGroup.sortingOrder = forceSortingOrder;
        }
        if (m_countLabel != null)
        {
            m_countLabel.text = string.Format("+ {0}", count);
            m_countLabel.gameObject.SetActive(true);
        }
        if (m_animator != null)
        {
            m_animator.enabled = true;
            m_animator.Play(kShowState, 0, 0f);
            // One frame lets the animator enter the state before its progress is read.
            yield return null;
            // An animator without the state has nothing to wait for.
            while (m_animator != null && m_animator.HasState(0, Animator.StringToHash(kShowState))
                   && m_animator.GetCurrentAnimatorStateInfo(0).normalizedTime < 1f)
                yield return null;
        }
        if (m_countLabel != null) m_countLabel.gameObject.SetActive(false);
        if (m_animator != null) m_animator.enabled = false;
        m_routine = null;
    }
}
