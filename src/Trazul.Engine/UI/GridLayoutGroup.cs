/*
 * Lays out children as equal cells in two steps per axis: CalculateLayoutInput reports the size
 * the grid wants, and SetLayout works out the grid's shape and positions the children. Both take
 * their children from RectChildren and use axis 0 for width and 1 for height. In Flexible mode the
 * height request depends on how many columns fit the current width, so the width must be settled
 * before the vertical input is calculated. Children's own size wishes are not consulted; cellSize
 * decides.
 */
namespace Trazul.Engine.UI;

/// <summary>
/// Places its children in a grid of equal cells, filling rows first (or columns first) from the top left. The
/// number of columns comes from the width (flexible), or is fixed by a column or row count.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>Which way the cells fill first.</summary>
    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>What fixes the grid's shape.</summary>
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    [SerializeField] Vector2 _cellSize = new(100f, 100f);
    [SerializeField] Vector2 _spacing;
    [SerializeField] Axis _startAxis = Axis.Horizontal;
    [SerializeField] Constraint _constraint = Constraint.Flexible;
    /// <summary>
    /// The setter keeps this at 1 or more, but a serialized value can arrive without passing
    /// through it, so both layout methods apply the lower bound again before dividing.
    /// </summary>
    [SerializeField] int _constraintCount = 2;

    /// <summary>The size of every cell.</summary>
    public Vector2 cellSize { get => _cellSize; set { _cellSize = value; SetDirty(); } }
    /// <summary>Space between cells.</summary>
    public Vector2 spacing { get => _spacing; set { _spacing = value; SetDirty(); } }
    /// <summary>Fill rows first (horizontal) or columns first.</summary>
    public Axis startAxis { get => _startAxis; set { _startAxis = value; SetDirty(); } }
    /// <summary>What fixes the grid's shape.</summary>
    public Constraint constraint { get => _constraint; set { _constraint = value; SetDirty(); } }
    /// <summary>The fixed column or row count (at least 1).</summary>
    public int constraintCount { get => _constraintCount; set { _constraintCount = Math.Max(1, value); SetDirty(); } }

    /// <summary>
    /// Integer division rounded up, the number of lines needed for a items at b per line: 7 items
    /// at 3 per line give (7 + 2) / 3 = 3. No items need 0 lines.
    /// </summary>
    static int CeilDiv(int a, int b) => b <= 0 ? 0 : (a + b - 1) / b;

    public override void CalculateLayoutInput(int axis)
    {
        int n = RectChildren.Count;
        int cc = Math.Max(1, _constraintCount);
        if (axis == 0)
        {
            int minCols, prefCols;
            // With 7 children, a fixed count of 2 rows needs 4 columns. Flexible asks for at least
            // 1 column and prefers a roughly square grid: the square root of 7 rounds up to 3.
            if (_constraint == Constraint.FixedColumnCount) minCols = prefCols = cc;
            else if (_constraint == Constraint.FixedRowCount) minCols = prefCols = CeilDiv(n, cc);
            else { minCols = 1; prefCols = (int)MathF.Ceiling(MathF.Sqrt(n)); }
            // Each column counts one cell and one gap, then the gap after the last column is taken
            // off: 3 columns of 100 with spacing 10 give 330 - 10 = 320, plus padding.
            SetLayoutInputForAxis(
                _padding.horizontal + (_cellSize.X + _spacing.X) * minCols - _spacing.X,
                _padding.horizontal + (_cellSize.X + _spacing.X) * prefCols - _spacing.X, -1f, 0);
            return;
        }
        int rows;
        if (_constraint == Constraint.FixedColumnCount) rows = CeilDiv(n, cc);
        else if (_constraint == Constraint.FixedRowCount) rows = cc;
        else
        {
            float width = rectTransform.rect.width;
            // Adding one spacing makes up for the last column having no gap after it: width 320,
            // no padding, cells of 100 and spacing 10 give 330 / 110 = 3 columns. The 0.001 keeps
            // an exact fit from losing a column to float rounding.
            int cols = Math.Max(1, (int)MathF.Floor((width - _padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            rows = CeilDiv(n, cols);
        }
        float h = _padding.vertical + (_cellSize.Y + _spacing.Y) * rows - _spacing.Y;
        SetLayoutInputForAxis(h, h, -1f, 1);
    }

    public override void SetLayout(int axis)
    {
        int n = RectChildren.Count;
        // Beyond saving work, this keeps the clamps below valid: with no children their upper
        // bound would be 0, under the lower bound of 1, and Math.Clamp would throw.
        if (n == 0) return;
        var r = rectTransform.rect;
        int cc = Math.Max(1, _constraintCount);
        int cellsX, cellsY;
        if (_constraint == Constraint.FixedColumnCount) { cellsX = cc; cellsY = CeilDiv(n, cc); }
        else if (_constraint == Constraint.FixedRowCount) { cellsY = cc; cellsX = CeilDiv(n, cc); }
        else
        {
            float stepX = _cellSize.X + _spacing.X, stepY = _cellSize.Y + _spacing.Y;
            cellsX = stepX > 0f ? Math.Max(1, (int)MathF.Floor((r.width - _padding.horizontal + _spacing.X + 0.001f) / stepX)) : 1;
            cellsY = stepY > 0f ? Math.Max(1, (int)MathF.Floor((r.height - _padding.vertical + _spacing.Y + 0.001f) / stepY)) : 1;
        }
        // perMain is how many cells are filled before wrapping to the next line. actualX and
        // actualY are the size in cells of the block to align, which can be smaller than what
        // fits: 2 children where 5 columns fit make a block 2 wide.
        int perMain, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, CeilDiv(n, perMain));
            // In Flexible mode the clamp above limits the block to the rows that fit the height. A
            // fixed count uses the full number of rows instead, so overflowing rows also count
            // towards the alignment.
            if (_constraint != Constraint.Flexible) actualY = CeilDiv(n, perMain);
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, CeilDiv(n, perMain));
            if (_constraint != Constraint.Flexible) actualX = CeilDiv(n, perMain);
        }
        // Size of the block without padding, with one gap fewer than cells on each axis;
        // GetStartOffset turns it into the position of the first cell.
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        float start = GetStartOffset(axis, axis == 0 ? required.X : required.Y);
        for (int i = 0; i < n; i++)
        {
            // For child 5 with 3 cells per line, filling rows first gives column 2, row 1, and
            // filling columns first gives column 1, row 2. With a step of 110, column 2 starts 220
            // after the first.
            int px, py;
            if (_startAxis == Axis.Horizontal) { px = i % perMain; py = i / perMain; }
            else { px = i / perMain; py = i % perMain; }
            if (axis == 0) SetChildAlongAxis(RectChildren[i], 0, start + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            else SetChildAlongAxis(RectChildren[i], 1, start + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}
