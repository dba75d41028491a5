using System.Collections;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// How an opener keeps the wheel up until it answers: it closes the wheel on its code, and on Shop (a coin spin
/// without the coins) opens the shop and brings a fresh wheel, without auto spin, back when the shop closes.
/// </summary>
public static class SpinWheelOpener
{
    /// <summary>
    /// The wheel under parent (outside any canvas), set up with the opener's camera and order. onOpened sees each
    /// wheel made (tests and drivers keep it). A scene without a shop dialog answers Shop by closing the wheel.
    /// </summary>
    public static IEnumerator ShowCo(Transform parent, Camera camera, int sortingOrder, bool autoSpin, bool isGameScene,
        ScenePanelManager panels, Action<SpinWheel> onOpened = null)
    {
        bool auto = autoSpin;
        while (true)
        {
            var wheel = SpinWheel.Create(parent);
            if (wheel == null) yield break;
            wheel.Setup(camera, sortingOrder, auto, isGameScene);
            onOpened?.Invoke(wheel);
            while (wheel && wheel.m_completionCode == SpinWheel.CompletionCode.None) yield return null;
            var code = wheel ? wheel.m_completionCode : SpinWheel.CompletionCode.Close;
            Debug.Log("[dialog] SpinWheel " + code);
            if (wheel) wheel.Close();
            if (code != SpinWheel.CompletionCode.Shop) yield break;
            if (panels == null || panels.GetPanelTemplate<ShopPanel>() == null)
            {
                Debug.LogWarning("Spin wheel: this scene has no shop to send the player to; the wheel closes");
                yield break;
            }
            auto = false;
            var shop = DialogAwait.Show(panels, (ShopPanel p) => p.m_completionCode, ShopPanel.CompletionCode.Close, p => p.Show(true));
            yield return shop;
            shop.Close();
        }
    }
}
