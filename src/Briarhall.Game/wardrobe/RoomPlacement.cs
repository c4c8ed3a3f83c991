using Briarhall.Platform.Engine;
using Briarhall.Platform.UI;

namespace Briarhall.Game.Wardrobe;

/// <summary>
/// Places its object by a position in the room's layout units, as the item-box toggle moves it.
/// The layout gives the object's rectangle at (0, 0) and the size of one unit on the canvas; y grows upwards.
/// </summary>
public sealed class RoomPosition : Component
{
    private Vec2 _position;

    public Rect Origin;
    public float Unit = 1;

    public Vec2 Position
    {
        get => _position;
        set
        {
            _position = value;
            GameObject.Rect = Origin with { X = Origin.X + (value.X * Unit), Y = Origin.Y - (value.Y * Unit) };
        }
    }
}

/// <summary>The item box's arrow: it points down (close the box) and, turned over, up (open it).</summary>
public sealed class RoomArrow : Component
{
    private bool _rotated;

    public Label Glyph = null!;

    /// <summary>Turned 180 degrees about the horizontal axis.</summary>
    public bool Rotated
    {
        get => _rotated;
        set
        {
            _rotated = value;
            Glyph.Text = value ? "▲" : "▼";
        }
    }
}

/// <summary>Lays the shown tiles of the item list out in rows, in the order they were added.</summary>
public sealed class TileGrid : Component
{
    public int Columns = 4;
    public float Cell = 160;
    public float Gap = 12;

    protected override void LateUpdate()
    {
        var i = 0;
        foreach (var tile in GameObject.Children)
        {
            if (!tile.ActiveSelf)
            {
                continue;
            }

            var (row, col) = Math.DivRem(i++, Columns);
            tile.Rect = tile.Rect with { X = Gap + (col * (Cell + Gap)), Y = Gap + (row * (Cell + Gap)) };
        }
    }
}
