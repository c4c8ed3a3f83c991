/*
 * Checks the arithmetic of deformed models on the small model that ModelFixtures builds. A test
 * sets parameter values, calls Update and then reads a part's Positions or Opacity, as a new value
 * shows in them only after Update. Positions hold x and y in turn, so the first two numbers are
 * the first vertex. The view tests go on to fit the model into a rectangle and record what
 * ModelView draws, without a real renderer.
 */
using Briarhall.Platform.Backend;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;

namespace Briarhall.Platform.Tests.Models;

public sealed class DeformationTests
{
    /// <summary>
    /// In these rows x is 10 × P and y is 20 × (Q + 1): P 0.25 and Q -0.5 give 2.5 and 10. In the
    /// last row 7 and 9 both count as 1.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0, 0)]
    [InlineData(1, 0, 10, 20)]
    [InlineData(1, 1, 10, 40)]
    [InlineData(0.5, 0.5, 5, 30)]
    [InlineData(0.25, -0.5, 2.5, 10)]
    [InlineData(7, 9, 10, 40)] // values past the range clamp to the last keys
    public void KeyformsInterpolateMultilinearlyBetweenKeys(float p, float q, float x, float y)
    {
        var m = ModelFixtures.Model();
        m.Param("P").Value = p;
        m.Param("Q").Value = q;
        m.Update();
        var pos = m.Part("grid").Positions;
        Assert.Equal(x, pos[0], 3);
        Assert.Equal(y, pos[1], 3);
    }

    /// <summary>
    /// With P at 0 the vertex circles the point (50, 50) at a distance of 10, a quarter turn for
    /// each unit of Q. P at 0.5 moves that centre to (100, 50), which takes the vertex from 60 to
    /// 110.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 60, 50)]
    [InlineData(0, 1, 50, 60)]
    [InlineData(0, -1, 50, 40)]
    [InlineData(0.5, 0, 110, 50)] // the rotation's origin rides on the warp grid
    public void RotationNestedInWarpFollowsBoth(float p, float q, float x, float y)
    {
        var m = ModelFixtures.Model();
        m.Param("P").Value = p;
        m.Param("Q").Value = q;
        m.Update();
        var pos = m.Part("inRotation").Positions;
        Assert.Equal(x, pos[0], 3);
        Assert.Equal(y, pos[1], 3);
    }

    [Fact]
    public void WarpMapsGridUnitsBilinearly()
    {
        var m = ModelFixtures.Model();
        m.Param("P").Value = 0.5f;
        m.Update();
        var pos = m.Part("inWarp").Positions;
        // Three vertices as x, y pairs. They are rounded first because comparing the lists allows
        // no tolerance.
        Assert.Equal([100f, 50f, 150f, 0f, 50f, 100f], pos.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void ViewFitsTheCanvasAtTheBottomCentreOfItsRect()
    {
        var view = new ModelView { Model = ModelFixtures.Model() };
        // The results fit a canvas of 200 by 400: of 720 / 200 = 3.6 and 1000 / 400 = 2.5 the
        // smaller wins. The picture is then 500 wide, which leaves (720 - 500) / 2 = 110 on the
        // left.
        var (scale, left, top) = view.Fit(new Rect(0, 280, 720, 1000));
        Assert.Equal(2.5f, scale);
        Assert.Equal(110, left);
        Assert.Equal(280, top);
        // Here the width decides: 100 / 200 = 0.5 makes the picture 200 high, and it stands on the
        // bottom edge with the spare height above it.
        var tall = view.Fit(new Rect(0, 0, 100, 1000));
        Assert.Equal(0.5f, tall.Scale);
        Assert.Equal(1000 - 200, tall.Top);
    }

    [Fact]
    public void OpacityBindingsShowPiecesAndTheDefaultGivesWayToAnother()
    {
        var m = ModelFixtures.Model();
        m.Update();
        Assert.Equal(1, m.Part("outfit1").Opacity);
        Assert.Equal(0, m.Part("outfit2").Opacity);

        m.Param("X_2_p").Value = 1;
        m.Update();
        Assert.Equal(0, m.Part("outfit1").Opacity);
        Assert.Equal(1, m.Part("outfit2").Opacity);

        // Its own parameter shows the default piece whatever else is worn.
        m.Param("X_1_p").Value = 1;
        m.Update();
        Assert.Equal(1, m.Part("outfit1").Opacity);

        m.Param("X_1_p").Value = 0;
        m.Param("X_2_p").Value = 0.25f;
        m.Update();
        // The default piece gives way by as much as the other one shows: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, m.Part("outfit1").Opacity, 3);
    }

    [Fact]
    public void OverallOpacityScalesThePremultipliedTintAndZeroDrawsNothing()
    {
        var view = new ModelView { Model = ModelFixtures.Model() };
        var r = new RecordingRenderer();
        view.Render.Opacity = 0.5f;
        view.Draw(r, null!, new Rect(0, 0, 720, 1000));
        Assert.Equal(4, r.Meshes.Count); // outfit2 is hidden
        // With premultiplied colours the opacity must scale all four channels; lowering alpha
        // alone would leave the colours too bright.
        Assert.All(r.Meshes, d => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), d.Tint));
        Assert.All(r.Meshes, d => Assert.Equal(BlendMode.Premultiplied, d.Blend));

        r.Meshes.Clear();
        view.Render.Opacity = 0;
        view.Draw(r, null!, new Rect(0, 0, 720, 1000));
        Assert.Empty(r.Meshes);
        view.Render.Opacity = 3;
        // Values above 1 are clamped, so 3 reads back as 1.
        Assert.Equal(1, view.Render.Opacity);
    }

    [Fact]
    public void AtlasIsPremultipliedAtLoad()
    {
        var m = ModelFixtures.Model();
        var px = m.Atlas.Pixels;
        // Alpha itself is left as it was; only the colour bytes are scaled by it. The ranges below
        // allow for rounding up or down.
        Assert.Equal(128, px[3]);
        Assert.InRange(px[0], 99, 101); // 200 × 128 / 255
        Assert.InRange(px[1], 49, 51);
    }
}
