using Tolva.Engine;
using Tolva.LevelMapNS.PageViewNS;

namespace Tolva.LevelMapNS;

/// <summary>
/// The pager's pages in scroll order (the bottom bar's order, the shop at the left end and the leaderboard at the
/// right) and the builder of each. A feature's page replaces its plain page here.
/// </summary>
public static class MapPages
{
    public static readonly (PageName name, Func<Transform, PageView> build)[] kPages =
    {
        (PageName.Shop, ShopPageView.Build),
        (PageName.Event, EventPageView.Build),
        (PageName.Main, MainPageView.Build),
        (PageName.Level, LevelPageBuilder.Build),
        (PageName.Leaderboard, LeaderboardPageView.Build),
    };

    /// <summary>The bottom bar's label of each page.</summary>
    public static string Term(PageName name) => name switch
    {
        PageName.Shop => "Shop",
        PageName.Event => "Map_Event",
        PageName.Main => "Home",
        PageName.Level => "Level",
        PageName.Leaderboard => "Map_Leaderboard",
        _ => "",
    };
}
