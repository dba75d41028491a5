using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>Makes bubble views from the resource's templates and keeps removed views for the next placement.</summary>
public sealed class EditorBubbleFactory : Behaviour
{
    readonly Stack<EditorBubbleView>[] m_pool = new Stack<EditorBubbleView>[32];

    public EditorBubbleView CreateBubble(BubbleDef def, Transform parent, bool construct)
    {
        int k = (int)def.prefabType & 31;
        EditorBubbleView view = null;
        var pool = m_pool[k];
        while (pool != null && pool.Count > 0 && view == null)
        {
            var v = pool.Pop();
            if (v) view = v;
        }
        if (view == null)
        {
            var template = EditorResource.Instance.GetPrefab(def.prefabType);
            if (template == null) return null;
            view = template.Instantiate<EditorBubbleView>(parent);
        }
        else if (view.transform.parent != parent) view.transform.SetParent(parent, false);
        // Each transform change walks the view's children: a reused view usually needs neither.
        var tr = view.transform;
        if (tr.localScale != Vector3.One) tr.localScale = Vector3.One;
        if (tr.localRotationZ != 0) tr.localRotationZ = 0;
        view.gameObject.SetActive(true);
        if (construct) view.Construct(def);
        return view;
    }

    /// <summary>Hides a removed view for reuse by the next bubble of its kind.</summary>
    public void Recycle(EditorBubbleView view)
    {
        if (!view) return;
        view.m_onBoardBubble = null;
        view.gameObject.SetActive(false);
        int k = (int)view.Kind & 31;
        (m_pool[k] ??= new Stack<EditorBubbleView>()).Push(view);
    }
}
