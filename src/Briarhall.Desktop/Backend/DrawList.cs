/*
 * Records draw calls as a flat list of commands, with mesh vertices and indices appended to two
 * shared buffers that a mesh command points into by start and count. One list is cleared, filled
 * in paint order and then compared with another, call by call, through Same. The commands alone do
 * not carry mesh data, so they must be read together with the list that made them.
 */
using Briarhall.Platform.Assets;
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;

namespace Briarhall.Desktop.Backend;

internal enum DrawOp
{
    Sprite,
    Sliced,
    Fill,
    Text,
    Mesh,
    PushClip,
    PopClip,
}

internal readonly record struct DrawCommand(
    DrawOp Op, object? Subject, Rect Rect, Color Color, float Value, bool Bold, BlendMode Blend,
    int Positions, int PositionCount, int Uvs, int UvCount, int Indices, int IndexCount);

/// <summary>
/// One frame's draw calls, kept so that a frame identical to the one on screen need not be drawn
/// again: a still screen then costs almost nothing. Mesh data is copied, since callers reuse their buffers.
/// </summary>
internal sealed class DrawList
{
    private readonly List<DrawCommand> _commands = [];
    private readonly List<float> _floats = [];
    private readonly List<ushort> _indices = [];

    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>
    /// The three lists empty together because mesh commands hold offsets into the other two.
    /// </summary>
    public void Clear()
    {
        _commands.Clear();
        _floats.Clear();
        _indices.Clear();
    }

    public void Add(DrawOp op, object? subject, Rect rect, Color color, float value = 0, bool bold = false) =>
        _commands.Add(new DrawCommand(op, subject, rect, color, value, bold, BlendMode.Normal, 0, 0, 0, 0, 0, 0));

    public void AddMesh(Sprite texture, ReadOnlySpan<float> positions, ReadOnlySpan<float> uvs, ReadOnlySpan<ushort> indices, Color tint, BlendMode blend)
    {
        // Each start is taken before its append: with 8 floats stored, 6 positions and 6 uvs give
        // p = 8 and u = 14.
        var p = _floats.Count;
        _floats.AddRange(positions);
        var u = _floats.Count;
        _floats.AddRange(uvs);
        var i = _indices.Count;
        _indices.AddRange(indices);
        _commands.Add(new DrawCommand(DrawOp.Mesh, texture, default, tint, 0, false, blend, p, positions.Length, u, uvs.Length, i, indices.Length));
    }

    /// <summary>
    /// The span views the list's own storage, so use it before the next AddMesh or Clear.
    /// </summary>
    public ReadOnlySpan<float> Floats(int start, int count) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_floats).Slice(start, count);

    public ReadOnlySpan<ushort> Indices(int start, int count) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_indices).Slice(start, count);

    /// <summary>Whether this frame's call <paramref name="mine"/> paints what the other's call <paramref name="theirs"/> does.</summary>
    public bool Same(int mine, DrawList other, int theirs)
    {
        var a = _commands[mine];
        var b = other._commands[theirs];
        if (a.Op != b.Op || a.Rect != b.Rect || a.Color != b.Color || a.Value != b.Value || a.Bold != b.Bold || a.Blend != b.Blend)
        {
            return false;
        }

        // Text matches by content, so an equal string built anew still counts; other subjects must
        // be the same object, or both null.
        var subject = a.Subject is string s ? string.Equals(s, b.Subject as string, StringComparison.Ordinal) : ReferenceEquals(a.Subject, b.Subject);
        if (!subject)
        {
            return false;
        }

        // Starts may differ between lists; only the lengths and values they lead to must agree.
        return a.Op != DrawOp.Mesh
            || (Floats(a.Positions, a.PositionCount).SequenceEqual(other.Floats(b.Positions, b.PositionCount))
                && Floats(a.Uvs, a.UvCount).SequenceEqual(other.Floats(b.Uvs, b.UvCount))
                && Indices(a.Indices, a.IndexCount).SequenceEqual(other.Indices(b.Indices, b.IndexCount)));
    }
}
