namespace Briarhall.Platform.Models;

/// <summary>A textured mesh drawn in the model's draw order, with its opacity bound to parameters.</summary>
public sealed class ModelPart
{
    private readonly KeyformSet _vertices;
    private readonly KeyformSet? _opacity;
    private readonly ModelParameter[] _shownUnless;
    private readonly float[] _local;
    private readonly float[] _opacityValue = new float[1];

    internal ModelPart(string id, Deformer? deformer, KeyformSet vertices, float[] uvs, ushort[] indices, KeyformSet? opacity, ModelParameter[] shownUnless)
    {
        Id = id;
        Deformer = deformer;
        _vertices = vertices;
        Uvs = uvs;
        Indices = indices;
        _opacity = opacity;
        _shownUnless = shownUnless;
        _local = new float[vertices.Length];
        Positions = new float[vertices.Length];
    }

    public string Id { get; }

    internal Deformer? Deformer { get; }

    /// <summary>Texture coordinates (u, v pairs, 0..1 across the atlas).</summary>
    public float[] Uvs { get; }

    public ushort[] Indices { get; }

    /// <summary>This frame's vertex positions in model canvas units (x, y pairs), valid after <see cref="CharacterModel.Update"/>.</summary>
    public float[] Positions { get; }

    public int VertexCount => Uvs.Length / 2;

    /// <summary>This frame's opacity, 0..1, valid after <see cref="CharacterModel.Update"/>.</summary>
    public float Opacity { get; private set; } = 1;

    internal void Update()
    {
        var o = 1f;
        if (_opacity is not null)
        {
            _opacity.Evaluate(_opacityValue);
            o = _opacityValue[0];
        }

        if (_shownUnless.Length > 0)
        {
            // A default piece: shown while none of the pieces that replace it is shown.
            var others = 0f;
            foreach (var p in _shownUnless)
            {
                others = Math.Max(others, Math.Clamp(p.Value, 0, 1));
            }

            o = _opacity is null ? 1 - others : Math.Max(o, 1 - others);
        }

        Opacity = Math.Clamp(o, 0, 1);
        if (Opacity <= 0)
        {
            return;
        }

        _vertices.Evaluate(_local);
        if (Deformer is null)
        {
            _local.CopyTo(Positions, 0);
        }
        else
        {
            Deformer.Transform(_local, Positions);
        }
    }
}
