/*
 * Lays children out as a table of equal cells. Measure reports the table's size to parent groups
 * and fitters, and Arrange writes each child's place; both take the children from RectChildren and
 * the table's shape from Grid. In Flexible mode that shape follows from the rect's present size,
 * so the rect must be sized before Arrange runs, which LayoutRules.Rebuild does by applying
 * fitters before groups.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Places children in cells of one size, filling rows or columns, with an optional fixed count.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private Corner startCorner = Corner.UpperLeft;
    private Axis startAxis = Axis.Horizontal;
    private Constraint constraintMode = Constraint.Flexible;
    /// <summary>
    /// Grid raises values below 1 to 1 and does not read this in Flexible mode.
    /// </summary>
    private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => UiModule.Set(ref cellSize, value); }
    public Vector2 Spacing { get => spacing; set => UiModule.Set(ref spacing, value); }
    public Corner StartCorner { get => startCorner; set => UiModule.Set(ref startCorner, value); }
    public Axis StartAxis { get => startAxis; set => UiModule.Set(ref startAxis, value); }
    public Constraint ConstraintMode { get => constraintMode; set => UiModule.Set(ref constraintMode, value); }
    public int ConstraintCount { get => constraintCount; set => UiModule.Set(ref constraintCount, value); }

    /// <summary>
    /// Gives (0, 0) for no children and at least one column and one row otherwise, so Arrange can
    /// divide by either once it has ruled out zero.
    /// </summary>
    private (int Cols, int Rows) Grid(int count, float width, float height)
    {
        if (count == 0) return (0, 0);
        int cols, rows;
        if (ConstraintMode == Constraint.FixedColumnCount)
        {
            cols = Math.Max(1, ConstraintCount);
            // Rounds up so that a part-filled row still counts: 7 children in 3 columns give (7 +
            // 2) / 3 = 3 rows.
            rows = (count + cols - 1) / cols;
        }
        else if (ConstraintMode == Constraint.FixedRowCount)
        {
            rows = Math.Max(1, ConstraintCount);
            cols = (count + rows - 1) / rows;
        }
        else if (StartAxis == Axis.Horizontal)
        {
            // n cells need n - 1 gaps, so one gap is added to the space before dividing: without
            // padding, width 320, cells of 100 and gaps of 10 give 330 / 110 = 3. The 0.001 keeps
            // an exact fit from rounding down to 2.
            cols = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
            rows = (count + cols - 1) / cols;
        }
        else
        {
            rows = Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
            cols = (count + rows - 1) / rows;
        }
        return (cols, rows);
    }

    internal override (float Min, float Preferred, float Flexible) Measure(int axis)
    {
        int count = RectChildren.Count;
        var r = RectTransform.Rect;
        var (cols, rows) = Grid(count, r.Width, r.Height);
        if (axis == 0)
        {
            // A flexible row-first grid asks for a near-square shape, so its preferred width does
            // not depend on its current width: 10 children ask for 4 columns.
            int c = ConstraintMode == Constraint.Flexible && StartAxis == Axis.Horizontal ? Math.Min(count, Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count)))) : cols;
            float w = Padding.Horizontal + c * CellSize.X + Math.Max(0, c - 1) * Spacing.X;
            return (ConstraintMode == Constraint.FixedColumnCount ? w : Padding.Horizontal + CellSize.X, w, -1f);
        }
        float h = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        return (h, h, -1f);
    }

    internal override void Arrange()
    {
        var children = RectChildren;
        var r = RectTransform.Rect;
        var (cols, rows) = Grid(children.Count, r.Width, r.Height);
        if (cols == 0) return;
        float contentW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float contentH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float startX = Padding.Left + AlignOffset(0, r.Width - Padding.Horizontal, contentW);
        float startY = Padding.Top + AlignOffset(1, r.Height - Padding.Vertical, contentH);
        bool flipX = StartCorner is Corner.UpperRight or Corner.LowerRight;
        bool flipY = StartCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < children.Count; i++)
        {
            int col, row;
            if (StartAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            // Mirrors within the whole table, so with UpperRight and 3 columns child 3 moves from
            // column 0 to column 2 and a short last row hugs the right edge.
            if (flipX) col = cols - 1 - col;
            if (flipY) row = rows - 1 - row;
            children[i].SetTopLeftInParent(startX + col * (CellSize.X + Spacing.X), startY + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
