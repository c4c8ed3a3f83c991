/*
 * Tests how motions drive model parameters over time: priorities, layers, looping, fades, speed,
 * and the idle blink and breath that give way to a motion. MotionTests calls AnimationStep on a
 * bare ModelView in frames of a sixtieth of a second, so no scene is needed.
 * BlendAfterAnimationTests runs the view inside the engine host, because there the order within a
 * frame matters: the motion writes its values, LateUpdate may blend over them, and the result is
 * drawn. Expected values follow from the fixture model, whose P runs from 0 to 1 and rests at 0.
 */
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;
using Briarhall.Platform.Tests.Engine;

namespace Briarhall.Platform.Tests.Models;

public sealed class MotionTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// Blink and breath are switched off so that only the clips a test plays move the parameters;
    /// the idle tests switch back on the one they need.
    /// </summary>
    private static (ModelView View, CharacterModel Model) View()
    {
        var m = ModelFixtures.Model();
        var v = new ModelView { Model = m };
        v.Idle.Blink = false;
        v.Idle.Breath = false;
        return (v, m);
    }

    /// <summary>
    /// Advances in whole frames. The small margin absorbs rounding in the running sum: after 30
    /// frames t may be a hair under 0.5, and without the margin a 31st frame would run and shift
    /// the expected times.
    /// </summary>
    private static void Step(ModelView v, double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += Frame)
        {
            v.AnimationStep(Frame);
        }
    }

    [Fact]
    public void SameOrHigherPriorityReplacesLowerIsRefused()
    {
        var (v, _) = View();
        var idle = ModelFixtures.Hold("P", 0.1f);
        var normal = ModelFixtures.Hold("P", 0.2f);
        var force = ModelFixtures.Hold("P", 0.3f);
        Assert.True(v.Motion.Play(idle, 0, MotionPriority.Idle, true));
        Assert.True(v.Motion.Play(normal, 0, MotionPriority.Normal, true));
        // Idle ranks below the Normal clip now on layer 0, so Play returns false and the current
        // clip stays.
        Assert.False(v.Motion.Play(idle, 0, MotionPriority.Idle, true));
        Assert.Same(normal, v.Motion.CurrentClip());
        // Equal priority is enough to replace a clip; only a lower one is refused.
        Assert.True(v.Motion.Play(ModelFixtures.Hold("P", 0.25f), 0, MotionPriority.Normal, true));
        Assert.True(v.Motion.Play(force, 0, MotionPriority.Force, true));
        Assert.False(v.Motion.Play(normal, 0, MotionPriority.Normal, true));
        Assert.Same(force, v.Motion.CurrentClip());

        // Another layer is independent.
        Assert.True(v.Motion.Play(idle, 1, MotionPriority.Idle, true));
        // Starting an Idle clip on layer 1 has left the Force clip on layer 0 in place, since
        // priorities are compared within a layer.
        Assert.Equal(MotionPriority.Force, v.Motion.CurrentPriority(0));
    }

    [Fact]
    public void WithoutAModelNothingPlays()
    {
        // With no model set, Play reports false, and a step of the animation must still pass
        // without an exception.
        var v = new ModelView();
        Assert.False(v.Motion.Play(ModelFixtures.Hold("P", 1)));
        v.AnimationStep(Frame);
    }

    [Fact]
    public void LoopingClipWrapsAndNeverEnds()
    {
        var (v, m) = View();
        var ends = 0;
        v.Motion.AddEndListener((_, _) => ends++);
        // The clip itself says it does not loop, so the argument to Play decides. After 1.5
        // seconds a one-second clip is at 0.5, and the linear ramp gives P the same value.
        v.Motion.Play(ModelFixtures.Ramp(), 0, MotionPriority.Normal, loop: true);
        Step(v, 1.5);
        Assert.Equal(0.5, v.Motion.CurrentTime(), 3);
        Assert.Equal(0.5f, m.Param("P").Value, 2);
        // Ten more seconds wrap the clip many times; passing its end while looping must not count
        // as an ending.
        Step(v, 10);
        Assert.Equal(0, ends);
        Assert.NotNull(v.Motion.CurrentClip());
    }

    [Fact]
    public void OneShotClipFadesOutAtItsEndAndReportsOnce()
    {
        var (v, m) = View();
        var ended = new List<(string, int)>();
        v.Motion.AddEndListener((c, layer) => ended.Add((c.Name, layer)));
        // The fade-out occupies the last 0.5 of the one-second clip, from 0.5 to 1.0. At 0.75 the
        // weight is one half, which places P midway between the held 1 and its default 0.
        var clip = ModelFixtures.Hold("P", 1, duration: 1, fadeOut: 0.5);
        v.Motion.Play(clip, 2, MotionPriority.Force, loop: false);

        Step(v, 0.5);
        Assert.Equal(1, m.Param("P").Value, 3);
        Step(v, 0.25); // halfway through the fade-out (eased: half weight)
        Assert.Equal(0.5f, m.Param("P").Value, 2);
        Assert.Empty(ended);
        // The end is reported when the clip has run its full second, together with the layer it
        // played on, and the layer falls back to no clip and priority None.
        Step(v, 0.25);
        Assert.Equal([("hold", 2)], ended);
        Assert.Null(v.Motion.CurrentClip(2));
        Assert.Equal(MotionPriority.None, v.Motion.CurrentPriority(2));

        // The freed layer takes any priority, and nothing reports twice.
        Step(v, 1);
        Assert.Single(ended);
        Assert.True(v.Motion.Play(clip, 2, MotionPriority.Idle));
    }

    [Fact]
    public void ReplacementCrossFadesOverTheFadeTimes()
    {
        var (v, m) = View();
        v.Motion.Play(ModelFixtures.Hold("P", 0, fadeOut: 1), 0, MotionPriority.Idle, true);
        Step(v, 0.5);
        // The old clip holds 0 and fades out over a second while the new one holds 1 and fades in
        // over a second. Half a second later P must lie near the middle, which shows a blend and
        // not a jump.
        v.Motion.Play(ModelFixtures.Hold("P", 1, fadeIn: 1), 0, MotionPriority.Normal, true);
        Step(v, 0.5);
        var mid = m.Param("P").Value;
        Assert.InRange(mid, 0.3f, 0.7f);
        Step(v, 0.5);
        Assert.True(m.Param("P").Value > mid);
        // A few frames beyond the one-second fade, so rounding cannot leave a trace of the old
        // clip in the exact check.
        Step(v, 0.1);
        Assert.Equal(1, m.Param("P").Value, 3);
    }

    [Fact]
    public void SpeedScalesClipTime()
    {
        var (v, m) = View();
        // One second at speed 2 moves the clip to 2, halfway through its four seconds, so the ramp
        // stands at 0.5.
        v.Motion.Play(ModelFixtures.Ramp(duration: 4), 0, MotionPriority.Normal, true, speed: 2);
        Step(v, 1);
        Assert.Equal(2, v.Motion.CurrentTime(), 3);
        Assert.Equal(0.5f, m.Param("P").Value, 2);
    }

    [Fact]
    public void ChangingTheModelStopsItsClips()
    {
        var (v, _) = View();
        v.Motion.Play(ModelFixtures.Hold("P", 1), 0, MotionPriority.Force, true);
        // Even a Force clip does not survive the change: clips belong to the model they were
        // started on.
        v.Model = ModelFixtures.Model();
        Assert.Null(v.Motion.CurrentClip());
    }

    [Fact]
    public void BlinkingClosesTheEyesUnlessAMotionDrivesThem()
    {
        var (v, m) = View();
        v.Idle.Blink = true;
        var lowest = 1f;
        // Eight seconds of frames, a window in which at least one full blink must fall. The lowest
        // value is kept because the eyes are shut for only a few frames.
        for (var i = 0; i < 60 * 8; i++)
        {
            v.AnimationStep(Frame);
            lowest = Math.Min(lowest, m.Param("Eye").Value);
        }

        Assert.Equal(0, lowest, 2);

        // The clip has no fade-in, so it owns Eye from the first frame. Checking each frame
        // catches a blink that writes even once over the motion.
        v.Motion.Play(ModelFixtures.Hold("Eye", 0.8f), 0, MotionPriority.Normal, true);
        for (var i = 0; i < 60 * 8; i++)
        {
            v.AnimationStep(Frame);
            Assert.Equal(0.8f, m.Param("Eye").Value, 3);
        }
    }

    [Fact]
    public void BreathingCyclesUnlessAMotionDrivesIt()
    {
        var (v, m) = View();
        v.Idle.Breath = true;
        var seen = new List<float>();
        for (var i = 0; i < 60 * 4; i++)
        {
            v.AnimationStep(Frame);
            seen.Add(m.Param("Breath").Value);
        }

        // Four seconds must take the breath close to both ends of its 0 to 1 range.
        Assert.True(seen.Max() > 0.95f && seen.Min() < 0.05f);
        v.Motion.Play(ModelFixtures.Hold("Breath", 0.3f), 0, MotionPriority.Normal, true);
        Step(v, 2);
        Assert.Equal(0.3f, m.Param("Breath").Value, 3);
    }
}

/// <summary>In the host's frame: a blend after the animation step wins for that frame only.</summary>
public sealed class BlendAfterAnimationTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each case, so every case has its own host and Dispose
    /// ends it.
    /// </summary>
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Lets a test run code in LateUpdate, the point in the frame between the animation step and
    /// drawing. Late may be changed between frames, and null does nothing.
    /// </summary>
    private sealed class Blender : Component
    {
        public Action? Late { get; set; }

        protected internal override void LateUpdate() => Late?.Invoke();
    }

    /// <summary>
    /// Builds a scene with the view and the blender on one object and loads it, returning the three
    /// things the tests steer and inspect.
    /// </summary>
    private (ModelView View, CharacterModel Model, Blender Blender) Stage()
    {
        var view = new ModelView { Model = ModelFixtures.Model() };
        var blender = new Blender();
        _f.Host.RegisterScene("stage", s =>
        {
            var o = s.CreateRoot("A", new Rect(0, 280, 720, 1000));
            o.AddComponent(view);
            o.AddComponent(blender);
        });
        _f.Host.LoadScene("stage");
        return (view, view.Model!, blender);
    }

    [Fact]
    public void OverrideAfterTheAnimationStepIsDrawnThatFrameAndTheMotionResumesNextFrame()
    {
        var (view, m, blender) = Stage();
        view.Motion.Play(ModelFixtures.Hold("P", 1), 0, MotionPriority.Normal, true);
        _f.Frames(2);
        // Positions[0] is the x of the part's first vertex: 150 at P = 1 and 50 at P = 0, so the
        // drawn geometry shows which value of P was used.
        Assert.Equal(150, m.Part("inWarp").Positions[0], 3);

        blender.Late = () => m.Param("P").BlendToValue(ParameterBlend.Override, 0);
        _f.Frames(1);
        Assert.Equal(50, m.Part("inWarp").Positions[0], 3); // drawn from the blended value

        // The motion writes P again in each step, so without the blend the next frame is back at
        // 150.
        blender.Late = null;
        _f.Frames(1);
        Assert.Equal(150, m.Part("inWarp").Positions[0], 3);
    }

    /// <summary>
    /// X_2_p has no motion and starts at 0, and outfit2's opacity equals it. A full override
    /// becomes the parameter's new resting value. At weight 0.5 the override gives 0 + (1 - 0) *
    /// 0.5 = 0.5 for that frame only, and an added 0.3 is likewise gone in the next.
    /// </summary>
    [Theory]
    [InlineData(ParameterBlend.Override, 1f, 1f, 1f, true)]
    [InlineData(ParameterBlend.Override, 1f, 0.5f, 0.5f, false)]
    [InlineData(ParameterBlend.Additive, 0.3f, 1f, 0.3f, false)]
    public void BlendsOfUndrivenParametersLastOnlyWhenTheyFullyOverride(ParameterBlend mode, float value, float weight, float drawn, bool kept)
    {
        var (_, m, blender) = Stage();
        blender.Late = () => m.Param("X_2_p").BlendToValue(mode, value, weight);
        _f.Frames(1);
        Assert.Equal(drawn, m.Part("outfit2").Opacity, 3);
        blender.Late = null;
        _f.Frames(1);
        Assert.Equal(kept ? drawn : 0, m.Part("outfit2").Opacity, 3);
    }

    /// <summary>
    /// The motion supplies 1 in each case. Weight scales the change: multiplying by 0 at weight 0.5
    /// leaves 0.5, and overriding with 0.2 at weight 0.5 gives 1 + (0.2 - 1) * 0.5 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(ParameterBlend.Multiply, 0.5f, 1f, 0.5f)]
    [InlineData(ParameterBlend.Multiply, 0f, 0.5f, 0.5f)]
    [InlineData(ParameterBlend.Additive, -0.25f, 1f, 0.75f)]
    [InlineData(ParameterBlend.Override, 0.2f, 0.5f, 0.6f)]
    [InlineData(ParameterBlend.Additive, 5f, 1f, 1f)] // clamped to the maximum
    public void BlendModesCombineWithTheMotionValue(ParameterBlend mode, float value, float weight, float expected)
    {
        var (view, m, blender) = Stage();
        view.Motion.Play(ModelFixtures.Hold("P", 1), 0, MotionPriority.Normal, true);
        blender.Late = () => m.Param("P").BlendToValue(mode, value, weight);
        // The second frame shows that blends do not pile up. The motion restores 1 before each
        // blend; otherwise multiplying by 0.5 twice would leave 0.25.
        _f.Frames(2);
        Assert.Equal(expected, m.Param("P").Value, 3);
    }

    [Fact]
    public void HiddenModelDrawsNothing()
    {
        var (view, _, _) = Stage();
        _f.Frames(1);
        // Checked first, so that the zero after hiding cannot come from a model that never drew.
        Assert.True(view.LastDrawCalls > 0);
        view.GameObject.Hide();
        _f.Frames(1);
        Assert.Equal(0, _f.Backend.DrawCalls);
    }
}
