using Tolva.Engine;

namespace Tolva;

/// <summary>
/// A scene's dialog factory: makes dialogs from its templates under the panel root, each 50 sorting orders above
/// the topmost open dialog, and finds an existing one again.
/// </summary>
public sealed class ScenePanelManager : Behaviour
{
    /// <summary>One template of the scene: the panel class it makes and the registered template that builds it.</summary>
    public sealed class PanelTemplate
    {
        public Type m_panelType;
        public Template m_template;

        public PanelTemplate(Type panelType, Template template) { m_panelType = panelType; m_template = template; }
    }

    public const string kUISortingLayer = "UI";

    public List<PanelTemplate> m_panelTemplateList = new();
    public Transform m_panelRootTransform;
    public Camera m_cameraForUI;
    public int m_defaultUILayer = 50;

    readonly List<UIPanel> m_tmpPanels = new();

    /// <summary>A manager on a full-size object under root; dialogs are created under that object.</summary>
    public static ScenePanelManager Create(Transform root, Camera cameraForUI = null)
    {
        var go = GameObject.CreateUI("Panels", root);
        go.rectTransform.SetFill();
        var m = go.AddComponent<ScenePanelManager>();
        m.m_panelRootTransform = go.transform;
        m.m_cameraForUI = cameraForUI;
        return m;
    }

    /// <summary>Adds the template registered at path as the scene's template of panel class T.</summary>
    public bool AddPanelTemplate<T>(string path) where T : UIPanel
    {
        var t = Resources.LoadTemplate(path);
        if (t == null) return false;
        m_panelTemplateList.Add(new PanelTemplate(typeof(T), t));
        return true;
    }

    Transform Root => m_panelRootTransform != null ? m_panelRootTransform : transform;

    public T GetOrCreatePanel<T>(int sortingOrder = -1) where T : UIPanel
    {
        var existing = GetActivePanel<T>();
        if (existing != null) return existing;
        var template = GetPanelTemplate<T>();
        return template == null ? null : Instantiate<T>(template, true, sortingOrder);
    }

    public T CreatePanel<T>() where T : UIPanel
    {
        var template = GetPanelTemplate<T>();
        return template == null ? null : Instantiate<T>(template, true, -1);
    }

    public T CreatePanel<T>(Template template, bool autoDestroy) where T : UIPanel =>
        template == null ? null : Instantiate<T>(template, autoDestroy, -1);

    /// <summary>The first panel of class T under the root, shown or hidden; one already on its way out does not count.</summary>
    public T GetActivePanel<T>() where T : UIPanel
    {
        var root = Root;
        for (int i = 0; i < root.childCount; i++)
        {
            var go = root.GetChild(i).gameObject;
            m_tmpPanels.Clear();
            go.GetComponents(m_tmpPanels);
            for (int k = 0; k < m_tmpPanels.Count; k++)
                if (m_tmpPanels[k] is T t && !t.IsDestroyScheduled) { m_tmpPanels.Clear(); return t; }
        }
        m_tmpPanels.Clear();
        return null;
    }

    public Template GetPanelTemplate<T>() where T : UIPanel
    {
        for (int i = 0; i < m_panelTemplateList.Count; i++)
        {
            var e = m_panelTemplateList[i];
            if (e != null && e.m_template != null && e.m_panelType != null && typeof(T).IsAssignableFrom(e.m_panelType)) return e.m_template;
        }
        return null;
    }

    /// <summary>The sorting order of the topmost open dialog of any loaded scene; 0 when none is open.</summary>
    public int GetTopOrder()
    {
        for (var n = UIPanel.s_activePanelList.Last; n != null; n = n.Previous)
        {
            var p = n.Value;
            if (!p || !p.gameObject.activeInHierarchy || p.m_state == UIPanel.State.None || p.m_state == UIPanel.State.Closed) continue;
            var c = p.m_canvas != null ? p.m_canvas : p.GetComponent<Canvas>();
            if (c != null) return c.sortingOrder;
        }
        return 0;
    }

    public void SetupPanel(UIPanel panel, bool autoDestroy, int sortingOrder = -1)
    {
        if (panel == null) return;
        if (panel.m_canvas == null) panel.m_canvas = panel.GetComponent<Canvas>();
        if (sortingOrder == -1) sortingOrder = GetTopOrder() + m_defaultUILayer;
        var c = panel.m_canvas;
        if (c != null)
        {
            c.worldCamera = m_cameraForUI;
            c.sortingLayerName = kUISortingLayer;
            // A dialog under the scene's canvas still sorts as an item of its own.
            if (!c.isRootCanvas) c.overrideSorting = true;
            c.sortingOrder = sortingOrder;
        }
        else Debug.LogError($"Panel '{panel.name}' has no canvas; it cannot be placed among the dialogs.");
        panel.transform.SetAsLastSibling();
        UIButtonSound.EnsureOnAll(panel.transform, panel.m_closeButton);
        panel.OnAttachToManager(this);
        panel.SetAutoDestroy(autoDestroy);
    }

    T Instantiate<T>(Template template, bool autoDestroy, int sortingOrder) where T : UIPanel
    {
        // The copy is made inactive: its hooks run when it is first opened.
        var wrapped = new Template(template.name, parent =>
        {
            var g = template.Instantiate(parent);
            g?.SetActive(false);
            return g;
        });
        GameObject go;
        try { go = wrapped.Instantiate(Root); }
        catch (Exception e)
        {
            Debug.LogError($"Panel template '{template.name}' failed to build: {e.Message}");
            return null;
        }
        if (go == null) { Debug.LogError($"Panel template '{template.name}' built nothing."); return null; }
        if (go.transform.parent != Root) go.transform.SetParent(Root, false);
        var panel = go.GetComponent<T>();
        if (panel == null)
        {
            Debug.LogError($"Panel template '{template.name}' does not carry a {typeof(T).Name}.");
            EngineObject.Destroy(go);
            return null;
        }
        try { panel.OnInstantiateFromPrefab(); }
        catch (Exception e) { Debug.LogException(e); }
        SetupPanel(panel, autoDestroy, sortingOrder);
        return panel;
    }
}
