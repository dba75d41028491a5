using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The views the level start dialog and the lose dialog share: the level's title, the price and the booster bar.</summary>
static class LevelPanelViews
{
    public static void ShowTitle(Text label, bool hard, LevelName level)
    {
        if (label == null) return;
        label.text = string.Format("{0} {1}", LanguageManager.GetTr(hard ? "HardLevel" : "Level"), level.index + 1);
    }

    /// <summary>"Cost N" with the coin while the level costs coins; hidden when it is free.</summary>
    public static void ShowPrice(Text label, int coins)
    {
        if (label == null) return;
        if (coins > 0)
        {
            label.text = string.Format("{0} {1} <sprite name=\"Coin\">", LanguageManager.GetTr("Cost"), coins);
            label.gameObject.SetActive(true);
        }
        else label.gameObject.SetActive(false);
    }

    public static void ShowSkin(PanelSkinManager skin, bool hard)
    {
        if (skin != null) skin.ChangeSkin(hard ? 1 : 0);
    }

    public static void ShowBoosterBar(RectTransform bar, List<PreWarBoosterItemView> items, bool unlocked)
    {
        if (bar != null) bar.gameObject.SetActive(true);
        for (int i = 0; i < items.Count; i++) items[i]?.UpdateBoosterItemView(unlocked);
    }
}
