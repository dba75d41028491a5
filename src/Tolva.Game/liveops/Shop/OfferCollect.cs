using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>Shows granted items with the reward overlay above a dialog, and waits until it has gone.</summary>
public static class OfferCollect
{
    /// <param name="parent">where the overlay is made (a dialog's parent)</param>
    /// <param name="canvas">the dialog's canvas: the overlay takes its camera and draws 50 above it</param>
    public static IEnumerator ShowCo(Transform parent, Canvas canvas, List<GameItemValue> granted, Transform icon)
    {
        if (granted == null || granted.Count == 0)
        {
            if (icon != null) EngineObject.Destroy(icon.gameObject);
            yield break;
        }
        GameItemCollectEffect effect = null;
        try
        {
            effect = GameItemCollectEffect.Create(parent);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        if (effect == null)
        {
            // The grant already holds; only its show is missing.
            Debug.LogError("Offer: no reward overlay to show the granted items");
            if (icon != null) EngineObject.Destroy(icon.gameObject);
            yield break;
        }
        // A page's own canvas sits inside the map's: its camera is the root canvas's.
        var camera = canvas == null ? null : canvas.worldCamera != null ? canvas.worldCamera : canvas.rootCanvas?.worldCamera;
        effect.Setup(camera, (canvas != null ? canvas.sortingOrder : 0) + 50, "");
        effect.CollectGranted(granted, icon, 1f);
        while (effect && effect.m_isShow) yield return null;
    }
}
