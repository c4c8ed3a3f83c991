namespace Briarhall.Platform.Models;

/// <summary>
/// Moves the points of its children. A child's points are given in the deformer's own space: a warp
/// grid's children in grid units (0..1 across the grid), a rotation's children as offsets from its
/// origin; a deformer without a parent works in model canvas units.
/// </summary>
internal abstract class Deformer(string id, Deformer? parent, KeyformSet keyforms)
{
    public string Id { get; } = id;

    public Deformer? Parent { get; } = parent;

    protected KeyformSet Keyforms { get; } = keyforms;

    /// <summary>Computes this frame's pose in canvas units; the parent has already been updated.</summary>
    public abstract void Update();

    /// <summary>Maps points (x, y pairs) from this deformer's space to canvas units.</summary>
    public abstract void Transform(ReadOnlySpan<float> local, Span<float> canvas);

    /// <summary>The direction (radians) in canvas space of this space's x axis at a point of it.</summary>
    public abstract float AngleAt(float x, float y);

    public void TransformPoint(float x, float y, out float cx, out float cy)
    {
        Span<float> p = [x, y];
        Transform(p, p);
        cx = p[0];
        cy = p[1];
    }
}

/// <summary>A grid of control points; children follow the bilinear patch of their cell (extrapolated outside the grid).</summary>
internal sealed class WarpDeformer : Deformer
{
    private readonly float[] _local;
    private readonly float[] _grid;

    public WarpDeformer(string id, Deformer? parent, KeyformSet keyforms, int columns, int rows)
        : base(id, parent, keyforms)
    {
        Columns = columns;
        Rows = rows;
        _local = new float[keyforms.Length];
        _grid = new float[keyforms.Length];
    }

    public int Columns { get; }

    public int Rows { get; }

    public override void Update()
    {
        Keyforms.Evaluate(_local);
        if (Parent is null)
        {
            _local.CopyTo(_grid, 0);
        }
        else
        {
            Parent.Transform(_local, _grid);
        }
    }

    public override void Transform(ReadOnlySpan<float> local, Span<float> canvas)
    {
        var cols = Columns;
        var rows = Rows;
        var stride = (cols + 1) * 2;
        var g = _grid;
        for (var i = 0; i + 1 < local.Length; i += 2)
        {
            var fx = local[i] * cols;
            var fy = local[i + 1] * rows;
            var ix = Math.Clamp((int)MathF.Floor(fx), 0, cols - 1);
            var iy = Math.Clamp((int)MathF.Floor(fy), 0, rows - 1);
            var tx = fx - ix;
            var ty = fy - iy;
            var a = (iy * stride) + (ix * 2);
            var b = a + 2;
            var c = a + stride;
            var d = c + 2;
            var w00 = (1 - tx) * (1 - ty);
            var w10 = tx * (1 - ty);
            var w01 = (1 - tx) * ty;
            var w11 = tx * ty;
            canvas[i] = (g[a] * w00) + (g[b] * w10) + (g[c] * w01) + (g[d] * w11);
            canvas[i + 1] = (g[a + 1] * w00) + (g[b + 1] * w10) + (g[c + 1] * w01) + (g[d + 1] * w11);
        }
    }

    public override float AngleAt(float x, float y)
    {
        const float step = 0.02f;
        Span<float> p = [x - step, y, x + step, y];
        Transform(p, p);
        return MathF.Atan2(p[3] - p[1], p[2] - p[0]);
    }
}

/// <summary>Turns and scales its children about an origin; keyform values: origin x, origin y, angle in degrees, scale.</summary>
internal sealed class RotationDeformer : Deformer
{
    private readonly float[] _pose = new float[4];
    private float _originX;
    private float _originY;
    private float _cos = 1;
    private float _sin;

    public RotationDeformer(string id, Deformer? parent, KeyformSet keyforms)
        : base(id, parent, keyforms)
    {
    }

    public float Angle { get; private set; }

    public override void Update()
    {
        Keyforms.Evaluate(_pose);
        var angle = _pose[2] * (MathF.PI / 180f);
        var scale = _pose[3];
        if (Parent is null)
        {
            _originX = _pose[0];
            _originY = _pose[1];
        }
        else
        {
            Parent.TransformPoint(_pose[0], _pose[1], out _originX, out _originY);
            angle += Parent.AngleAt(_pose[0], _pose[1]);
            if (Parent is RotationDeformer r)
            {
                scale *= r.Scale;
            }
        }

        Angle = angle;
        Scale = scale;
        _cos = MathF.Cos(angle) * scale;
        _sin = MathF.Sin(angle) * scale;
    }

    public float Scale { get; private set; } = 1;

    public override void Transform(ReadOnlySpan<float> local, Span<float> canvas)
    {
        for (var i = 0; i + 1 < local.Length; i += 2)
        {
            var x = local[i];
            var y = local[i + 1];
            canvas[i] = _originX + (x * _cos) - (y * _sin);
            canvas[i + 1] = _originY + (x * _sin) + (y * _cos);
        }
    }

    public override float AngleAt(float x, float y) => Angle;
}
