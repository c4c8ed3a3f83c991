namespace Briarhall.Platform.Models;

public static class MotionPriority
{
    public const int None = 0;
    public const int Idle = 1;
    public const int Normal = 2;
    public const int Force = 3;
}

/// <summary>
/// Plays motion clips on numbered layers. Each layer runs one clip at a time; a request of the same or
/// a higher priority than the running clip's replaces it, the new clip fading in over its fade-in time
/// while the old one fades out over its fade-out time. Layers apply in increasing order, so a higher
/// layer wins where both animate a parameter.
/// </summary>
public sealed class MotionController
{
    private const int MaxFading = 3;

    private readonly SortedList<int, Layer> _layers = [];
    private readonly List<Action<MotionClip, int>> _endListeners = [];
    private CharacterModel? _model;

    /// <summary>The model the clips drive; set by the view. Changing it stops every clip.</summary>
    internal CharacterModel? Model
    {
        get => _model;
        set
        {
            if (!ReferenceEquals(_model, value))
            {
                _model = value;
                StopAll();
            }
        }
    }

    /// <summary>
    /// Requests a clip. Returns false (and changes nothing) when the layer runs a clip of a higher
    /// priority or there is no model. <paramref name="loop"/> decides looping for this play, whatever the file says.
    /// </summary>
    public bool Play(MotionClip clip, int layer = 0, int priority = MotionPriority.Normal, bool loop = false, float speed = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_model is null)
        {
            return false;
        }

        if (!_layers.TryGetValue(layer, out var l))
        {
            l = new Layer();
            _layers.Add(layer, l);
        }

        if (l.Current is { } running && priority < l.Priority)
        {
            return false;
        }

        if (l.Current is { } old)
        {
            old.StartFadeOut();
            if (old.FadeOutLeft > 0)
            {
                if (l.Fading.Count == MaxFading)
                {
                    l.Fading.RemoveAt(0);
                }

                l.Fading.Add(old);
            }
        }

        l.Current = new Playing(clip, Bind(clip, _model), loop, float.IsFinite(speed) ? Math.Max(0, speed) : 1);
        l.Priority = priority;
        return true;
    }

    /// <summary>The clip running on a layer, or null.</summary>
    public MotionClip? CurrentClip(int layer = 0) => _layers.TryGetValue(layer, out var l) ? l.Current?.Clip : null;

    /// <summary>The priority of the clip running on a layer; <see cref="MotionPriority.None"/> when it is free.</summary>
    public int CurrentPriority(int layer = 0) => _layers.TryGetValue(layer, out var l) && l.Current is not null ? l.Priority : MotionPriority.None;

    /// <summary>Seconds into the running clip of a layer (within the loop for a looping clip).</summary>
    public double CurrentTime(int layer = 0) => _layers.TryGetValue(layer, out var l) && l.Current is { } c ? c.Time : 0;

    public bool IsPlaying => _layers.Values.Any(l => l.Current is not null);

    /// <summary>Called with the clip and its layer when a clip that does not loop has played to its end.</summary>
    public void AddEndListener(Action<MotionClip, int> listener) => _endListeners.Add(listener);

    public void RemoveEndListener(Action<MotionClip, int> listener) => _endListeners.Remove(listener);

    public void Stop(int layer)
    {
        if (_layers.TryGetValue(layer, out var l))
        {
            l.Current = null;
            l.Fading.Clear();
            l.Priority = MotionPriority.None;
        }
    }

    public void StopAll()
    {
        foreach (var l in _layers.Values)
        {
            l.Current = null;
            l.Fading.Clear();
            l.Priority = MotionPriority.None;
        }
    }

    /// <summary>True when a clip with weight this frame animates the parameter (idle effects then leave it alone).</summary>
    internal bool Animates(ModelParameter parameter)
    {
        var values = _layers.Values;
        for (var i = 0; i < values.Count; i++)
        {
            var l = values[i];
            if (l.Current is { } c && c.Drives(parameter.Index))
            {
                return true;
            }

            foreach (var f in l.Fading)
            {
                if (f.Drives(parameter.Index))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Advances every layer and blends the clips into the model's frame values.</summary>
    internal void Step(double deltaTime)
    {
        if (_model is null)
        {
            return;
        }

        var parameters = _model.Parameters;
        var values = _layers.Values;
        for (var li = 0; li < values.Count; li++)
        {
            var l = values[li];
            for (var i = l.Fading.Count - 1; i >= 0; i--)
            {
                var f = l.Fading[i];
                f.Advance(deltaTime);
                if (f.FadeOutLeft <= 0)
                {
                    l.Fading.RemoveAt(i);
                }
            }

            if (l.Current is { } c)
            {
                c.Advance(deltaTime);
            }

            foreach (var f in l.Fading)
            {
                f.Apply(parameters);
            }

            if (l.Current is { } cur)
            {
                cur.Apply(parameters);
                if (cur.Finished)
                {
                    l.Current = null;
                    l.Priority = MotionPriority.None;
                    for (var k = 0; k < _endListeners.Count; k++)
                    {
                        _endListeners[k](cur.Clip, values.Count > li ? _layers.Keys[li] : 0);
                    }
                }
            }
        }
    }

    private static int[] Bind(MotionClip clip, CharacterModel model)
    {
        var map = new int[clip.Curves.Length];
        for (var i = 0; i < map.Length; i++)
        {
            map[i] = model.FindParameter(clip.Curves[i].Parameter) is { } p ? p.Index : -1;
        }

        return map;
    }

    private sealed class Layer
    {
        public Playing? Current { get; set; }

        public int Priority { get; set; }

        public List<Playing> Fading { get; } = new(MaxFading);
    }

    private sealed class Playing(MotionClip clip, int[] map, bool loop, float speed)
    {
        private double _elapsed;
        private double _fadeOutTotal;

        public MotionClip Clip { get; } = clip;

        public double Time { get; private set; }

        public double FadeOutLeft { get; private set; } = -1;

        public bool Finished { get; private set; }

        public bool Drives(int index) => Weight > 0 && System.Array.IndexOf(map, index) >= 0;

        public float Weight { get; private set; }

        public void StartFadeOut()
        {
            if (FadeOutLeft >= 0)
            {
                return;
            }

            _fadeOutTotal = Clip.FadeOut;
            FadeOutLeft = Clip.FadeOut;
        }

        public void Advance(double dt)
        {
            var step = dt * speed;
            _elapsed += step;
            Time += step;
            if (loop)
            {
                if (Time >= Clip.Duration)
                {
                    Time %= Clip.Duration;
                }
            }
            else if (Time >= Clip.Duration)
            {
                Time = Clip.Duration;
                Finished = FadeOutLeft < 0;
            }

            if (FadeOutLeft >= 0)
            {
                FadeOutLeft -= step;
            }

            Weight = ComputeWeight();
        }

        private float ComputeWeight()
        {
            var w = Clip.FadeIn > 0 ? Ease(_elapsed / Clip.FadeIn) : 1;
            if (FadeOutLeft >= 0)
            {
                w *= _fadeOutTotal > 0 ? Ease(FadeOutLeft / _fadeOutTotal) : 0;
            }
            else if (!loop && Clip.FadeOut > 0)
            {
                w *= Ease((Clip.Duration - Time) / Clip.FadeOut);
            }

            return (float)w;
        }

        private static double Ease(double x)
        {
            x = Math.Clamp(x, 0, 1);
            return 0.5 - (0.5 * Math.Cos(x * Math.PI));
        }

        public void Apply(IReadOnlyList<ModelParameter> parameters)
        {
            if (Weight <= 0)
            {
                return;
            }

            var curves = Clip.Curves;
            var t = (float)Time;
            for (var i = 0; i < curves.Length; i++)
            {
                if (map[i] >= 0)
                {
                    parameters[map[i]].BlendFrame(ParameterBlend.Override, curves[i].Evaluate(t), Weight, byMotion: true);
                }
            }
        }
    }
}
