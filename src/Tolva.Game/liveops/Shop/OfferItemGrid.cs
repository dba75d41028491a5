using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>
/// The grid of an offer's items that the shop's bundle rows, the promotion pack and the in-level offers show: one
/// cell a kind (its icon and its count), laid out by a grid of fixed columns; the offer's view fills and shows cells.
/// </summary>
public static class OfferItemGrid
{
    /// <summary>The sizes of one grid: cells, gaps, columns, and where a cell's icon and count stand.</summary>
    public readonly record struct Look(Vector2 cellSize, Vector2 spacing, int columns, float iconSize, Vector2 iconPos, float fontSize, Vector2 labelSize, Vector2 labelPos);

    public static GridLayoutGroup Build(RectTransform list, in Look look, IEnumerable<GameItemName.Name> kinds, Color textColor, bool cellsHidden, Action<GameItemName.Name, ShopBundleGameItem> add)
    {
        var grid = list.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = look.cellSize;
        grid.spacing = look.spacing;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = look.columns;
        grid.childAlignment = TextAlign.MiddleCenter;
        foreach (var kind in kinds)
        {
            var cell = GameObject.CreateUI("Item_" + kind, list);
            cell.rectTransform.sizeDelta = look.cellSize;
            var img = Picture(cell.transform, "Icon", ItemIcons.ForItem(kind), new Vector2(look.iconSize, look.iconSize), look.iconPos);
            // Sized for five digits: a label that has to shrink to fit is measured again every frame.
            var label = UIBuild.Label(cell.transform, "Count", "", look.fontSize, kCentre, look.labelSize, look.labelPos, textColor);
            label.alignment = TextAlign.MiddleLeft;
            var view = cell.AddComponent<ShopBundleGameItem>();
            view.m_gameItemName = kind;
            view.m_rectTransform = cell.rectTransform;
            view.m_image = img;
            view.m_label = label;
            if (cellsHidden) cell.SetActive(false);
            add(kind, view);
        }
        return grid;
    }
}
